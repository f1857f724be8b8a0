using Hunker.Cli;
using Hunker.Engine.Content;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Preferences;
using Hunker.Engine.Runtime;
using Hunker.Engine.Storage;
using Hunker.Game.Meta;
using Hunker.Reporting;
using Hunker.Game.Scenes.Content;

namespace Hunker.Hosting;

/// <summary>
/// <c>--export-save FILE</c> and <c>--import-save FILE</c>: the progress in the data folder written into a save file,
/// or replaced by one's, without starting the game. An export prints where it went; an import prints the backup it
/// kept of the progress it replaced, which <c>--import-save</c> restores. A file that is damaged, of another format or
/// of a newer version is refused with one line (exit 2) and nothing changes; a disk that will not take a file is an
/// error (exit 1), nothing changed either.
/// </summary>
internal static class SaveCommand
{
    /// <summary>Runs the export or import of <paramref name="options"/>; returns the exit code.</summary>
    public static int Run(CommandLineOptions options, string dataDir, string contentRoot, DebugLog log, TextWriter stdout, TextWriter stderr, IFileSystem files)
    {
        SaveScope scope;
        try
        {
            var resources = new ResourceStore(contentRoot);
            scope = SaveScope.Load(resources, GameContent.LoadAll(resources).Levels.Count);
        }
        catch (ContentException ex)
        {
            stderr.WriteLine($"hunker: {ex.Message}");
            log.ErrorNotShown($"Content error: {ex.Message}", ex);
            return GameApp.ExitError;
        }

        var prefs = new PreferenceStore(Path.Combine(dataDir, GameRuntime.PreferencesFileName), log, files);
        return options.ExportSavePath is { } target
            ? Export(prefs, scope, target, dataDir, stdout, stderr)
            : Import(prefs, scope, options.ImportSavePath!, dataDir, log, stdout, stderr, files);
    }

    private static int Export(PreferenceStore prefs, SaveScope scope, string target, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var bytes = SaveTransfer.Export(prefs, scope, SaveTransfer.GameVersion, DateTime.UtcNow);
        if (!AtomicFile.TryWrite(target, "save", stream => stream.Write(bytes), out var problem))
        {
            stderr.WriteLine($"hunker: {problem}");
            return GameApp.ExitError;
        }

        stdout.WriteLine($"Exported the progress of '{dataDir}' to '{target}'.");
        return GameApp.ExitOk;
    }

    private static int Import(PreferenceStore prefs, SaveScope scope, string source, string dataDir, DebugLog log, TextWriter stdout, TextWriter stderr, IFileSystem files)
    {
        var quoted = OneLine(source);
        byte[] bytes;
        try
        {
            if (files.DirectoryExists(source))
            {
                stderr.WriteLine($"hunker: --import-save '{quoted}': is a folder, not a save file");
                return GameApp.ExitBadArgument;
            }

            // A save is a few kilobytes; anything far larger is not one, and is not read whole.
            var info = new FileInfo(source);
            if (info.Exists && info.Length > SaveFile.MaxBytes)
            {
                stderr.WriteLine($"hunker: --import-save '{quoted}': is too large to be a save file; nothing was changed");
                return GameApp.ExitBadArgument;
            }

            bytes = files.ReadAllBytes(source);
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            log.ErrorNotShown($"Could not read the save file '{source}'.", ex);
            stderr.WriteLine($"hunker: --import-save '{quoted}': cannot read it ({OneLine(ex.Message)})");
            return GameApp.ExitBadArgument;
        }

        var result = SaveTransfer.Import(prefs, scope, bytes, Path.GetFileName(source), dataDir, files, SaveTransfer.GameVersion, DateTime.UtcNow);
        switch (result.Outcome)
        {
            case SaveTransferOutcome.Refused:
                stderr.WriteLine($"hunker: --import-save '{quoted}': {OneLine(result.Problem ?? result.Line)}; nothing was changed");
                return GameApp.ExitBadArgument;
            case SaveTransferOutcome.Failed:
                stderr.WriteLine($"hunker: --import-save '{quoted}': {OneLine(result.Line)}");
                return GameApp.ExitError;
        }

        if (!prefs.Save())
        {
            var why = prefs.SaveFailure is { } failure ? StorageProblems.Describe(failure.Problem) : "the save failed";
            stderr.WriteLine($"hunker: --import-save '{quoted}': the imported progress could not be saved ({why}); '{prefs.FilePath}' still holds the progress it had");
            return GameApp.ExitError;
        }

        stdout.WriteLine($"Imported '{quoted}' into '{dataDir}'; the progress it replaced is kept in '{result.Path}' (--import-save that file to go back).");
        return GameApp.ExitOk;
    }

    // The line quotes what was typed; a line break in it would split the one line in two.
    private static string OneLine(string text) =>
        text.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
}
