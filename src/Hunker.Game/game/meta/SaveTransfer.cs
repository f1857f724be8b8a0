using System.Globalization;
using System.Reflection;
using Hunker.Engine.Preferences;
using Hunker.Engine.Storage;

namespace Hunker.Game.Meta;

/// <summary>
/// Export and import of the player's progress as a <see cref="SaveFile"/>, for the command line and the settings
/// panel alike. An import checks the whole file first and changes nothing when it is refused; a good one first
/// writes the progress it replaces into the data folder as a backup ("hunker-backup-…json", itself a save file that
/// an import restores), then puts the file's progress in the store and saves it. Every file goes through the
/// file-system seam, written to a temporary file and then renamed, so a reader never sees half of one.
/// </summary>
public static class SaveTransfer
{
    /// <summary>How the files the settings panel exports are named: this, a time stamp, ".json".</summary>
    public const string ExportPrefix = "hunker-save-";

    /// <summary>How the backups an import keeps are named: this, a time stamp, ".json".</summary>
    public const string BackupPrefix = "hunker-backup-";

    /// <summary>The files the settings panel's import picks from (the newest of them).</summary>
    public const string ImportPattern = "hunker-save*.json";

    /// <summary>The game and its version as a save file names them: "Hunker Down 1.2.0".</summary>
    public static string GameVersion { get; } = "Hunker Down " +
        (typeof(SaveTransfer).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0");

    /// <summary>The file of the progress in <paramref name="prefs"/>, written by the game version <paramref name="game"/>.</summary>
    public static byte[] Export(PreferenceStore prefs, SaveScope scope, string game, DateTime nowUtc)
    {
        // What the record counted and has not stored yet belongs in the file too.
        if (PlayerRecord.Instance is { IsAlive: true } record)
        {
            record.Flush();
        }

        return SaveFile.Write(SaveFile.Collect(prefs, scope), game, nowUtc);
    }

    /// <summary>
    /// Writes the progress into a new time-stamped file in <paramref name="folder"/> (the settings panel's export).
    /// </summary>
    public static SaveTransferResult ExportInto(PreferenceStore prefs, SaveScope scope, string folder, IFileSystem files, string game, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(files);
        var bytes = Export(prefs, scope, game, nowUtc);
        try
        {
            var path = WriteNew(files, folder, ExportPrefix, nowUtc, bytes);
            return new SaveTransferResult(SaveTransferOutcome.Done, $"Progress saved to {Path.GetFileName(path)} in the data folder.", path);
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            return new SaveTransferResult(SaveTransferOutcome.Failed, $"Could not export: {StorageProblems.Describe(StorageProblems.Classify(ex))}.");
        }
    }

    /// <summary>
    /// Imports the save file <paramref name="bytes"/> read from <paramref name="source"/> (as the line names it) into <paramref name="prefs"/>,
    /// keeping the progress it replaces as a backup in <paramref name="folder"/>. Refused, with nothing changed, for a
    /// bad file; failed, with nothing changed, when the backup cannot be written. Done when the store holds the file's
    /// progress; its save may still fail, which the store reports as every failed save.
    /// </summary>
    public static SaveTransferResult Import(PreferenceStore prefs, SaveScope scope, ReadOnlySpan<byte> bytes, string source, string folder, IFileSystem files, string game, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(source);
        if (!SaveFile.TryRead(bytes, scope, out var values, out var problem) || values is null)
        {
            return new SaveTransferResult(SaveTransferOutcome.Refused, $"{source} {problem}; nothing was changed.", Problem: problem);
        }

        string backup;
        try
        {
            backup = WriteNew(files, folder, BackupPrefix, nowUtc, Export(prefs, scope, game, nowUtc));
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            return new SaveTransferResult(SaveTransferOutcome.Failed,
                $"cannot keep a backup of the progress in '{folder}' ({StorageProblems.Describe(StorageProblems.Classify(ex))}); nothing was changed.");
        }

        // Counts made before the import belong to the progress it replaced, which the backup now holds.
        if (PlayerRecord.Instance is { IsAlive: true } record)
        {
            record.Forget();
        }

        SaveFile.Apply(prefs, values, scope);
        return new SaveTransferResult(SaveTransferOutcome.Done, $"Imported {source}; the progress it replaced is kept in {Path.GetFileName(backup)}.", backup);
    }

    /// <summary>
    /// The settings panel's import: the most recently written "hunker-save*.json" in <paramref name="folder"/>.
    /// </summary>
    public static SaveTransferResult ImportNewest(PreferenceStore prefs, SaveScope scope, string folder, IFileSystem files, string game, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(files);
        IReadOnlyList<string> found;
        try
        {
            found = files.FindFiles(folder, ImportPattern);
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            return new SaveTransferResult(SaveTransferOutcome.Failed, $"Could not look in the data folder: {StorageProblems.Describe(StorageProblems.Classify(ex))}.");
        }

        if (found.Count == 0)
        {
            return new SaveTransferResult(SaveTransferOutcome.Refused, "No hunker-save file in the data folder: put one there, then Import.");
        }

        byte[] bytes;
        try
        {
            bytes = files.ReadAllBytes(found[0]);
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            return new SaveTransferResult(SaveTransferOutcome.Failed, $"Could not read {Path.GetFileName(found[0])}: {StorageProblems.Describe(StorageProblems.Classify(ex))}.");
        }

        return Import(prefs, scope, bytes, Path.GetFileName(found[0]), folder, files, game, nowUtc);
    }

    // Writes a new file named from the prefix and the time, never over one that is there: a temporary file first,
    // renamed once it is whole.
    private static string WriteNew(IFileSystem files, string folder, string prefix, DateTime nowUtc, byte[] bytes)
    {
        if (!files.DirectoryExists(folder))
        {
            files.CreateDirectory(folder);
        }

        var stamp = nowUtc.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, prefix + stamp + ".json");
        for (var i = 2; files.FileExists(path) || files.DirectoryExists(path); i++)
        {
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{prefix}{stamp}-{i}.json"));
        }

        var temp = path + ".tmp";
        try
        {
            files.WriteFile(temp, bytes);
            files.MoveFile(temp, path, overwrite: false);
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            try
            {
                files.DeleteFile(temp);
            }
            catch (Exception inner) when (StorageProblems.IsFileProblem(inner))
            {
                // A stray temporary file is harmless.
            }

            throw;
        }

        return path;
    }
}
