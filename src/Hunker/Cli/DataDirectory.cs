using System.Globalization;
using System.Security;

namespace Hunker.Cli;

/// <summary>
/// Finds and prepares the data folder (preferences, analytics log, debug log): the one given with
/// <c>--data-dir</c>, or else <c>Hunker</c> inside the user's local application data folder. The folder is
/// created when missing and checked for writing by creating and deleting a probe file, so that a folder
/// that cannot be used is reported once at start rather than failing later at the first save.
/// </summary>
public static class DataDirectory
{
    /// <summary>The name of the default folder inside the user's local application data folder.</summary>
    public const string FolderName = "Hunker";

    /// <summary>
    /// Resolves and creates the data folder. <paramref name="dataDir"/> is the <c>--data-dir</c> value,
    /// relative to the working directory, or null for the default. Never throws for a bad folder.
    /// </summary>
    public static DataDirectoryResult Resolve(string? dataDir) =>
        Resolve(
            dataDir,
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// Resolves against given system folders (tests set them): <paramref name="localAppData"/> when it is
    /// not empty, else <c>.local/share</c> in <paramref name="home"/>.
    /// </summary>
    internal static DataDirectoryResult Resolve(string? dataDir, string? localAppData, string? home)
    {
        string folder;
        if (dataDir is not null)
        {
            if (dataDir.Length == 0)
            {
                return DataDirectoryResult.Failure("the data folder given with --data-dir is empty");
            }

            folder = dataDir;
        }
        else if (!string.IsNullOrEmpty(localAppData))
        {
            folder = Path.Combine(localAppData, FolderName);
        }
        else if (!string.IsNullOrEmpty(home))
        {
            folder = Path.Combine(home, ".local", "share", FolderName);
        }
        else
        {
            return DataDirectoryResult.Failure("cannot find the user's local application data folder; give one with --data-dir DIR");
        }

        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or SecurityException)
        {
            return DataDirectoryResult.Failure($"the data folder '{folder}' is not a valid path: {OneLine(e)}");
        }

        if (File.Exists(full))
        {
            return DataDirectoryResult.Failure($"cannot use the data folder '{full}': a file of that name is in the way");
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException)
        {
            return DataDirectoryResult.Failure($"cannot create the data folder '{full}': {OneLine(e)}");
        }

        var probe = Path.Combine(full, $".write-check-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            return DataDirectoryResult.Failure($"cannot write into the data folder '{full}': {OneLine(e)}");
        }

        return DataDirectoryResult.Success(full);
    }

    // Exception messages can span lines; the user gets exactly one.
    private static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ").Trim();
}
