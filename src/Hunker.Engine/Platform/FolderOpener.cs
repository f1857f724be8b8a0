using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Hunker.Engine.Platform;

/// <summary>
/// Opens a folder in the platform's file manager: the platform's opener (xdg-open, open, explorer) is started with
/// the folder's full path as its one argument, never through a shell. Only a folder that exists is opened; a file,
/// a missing path, a relative path or one with control characters is refused.
/// </summary>
public sealed class FolderOpener
{
    private readonly IProcessLauncher _launcher;
    private readonly string _openerFileName;
    private readonly string[] _arguments = [""];

    /// <summary>Opens folders with the current platform's opener through <paramref name="launcher"/>.</summary>
    public FolderOpener(IProcessLauncher launcher)
        : this(launcher, CurrentPlatform())
    {
    }

    /// <summary>Opens folders with <paramref name="platform"/>'s opener through <paramref name="launcher"/>.</summary>
    public FolderOpener(IProcessLauncher launcher, OSPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        _launcher = launcher;
        _openerFileName = platform == OSPlatform.Windows ? "explorer" : platform == OSPlatform.OSX ? "open" : "xdg-open";
    }

    /// <summary>The program started to open a folder.</summary>
    public string OpenerFileName => _openerFileName;

    /// <summary>Opens <paramref name="path"/>; false, with the reason, when it is refused or the opener could not start.</summary>
    public bool TryOpen(string? path, [NotNullWhen(false)] out string? problem)
    {
        if (!TryValidate(path, out var full, out problem))
        {
            return false;
        }

        _arguments[0] = full;
        if (!_launcher.Launch(_openerFileName, _arguments))
        {
            problem = $"could not start '{_openerFileName}' to open it";
            return false;
        }

        return true;
    }

    /// <summary>Checks that <paramref name="path"/> names an existing folder by an absolute path; gives its full form.</summary>
    public static bool TryValidate(string? path, [NotNullWhen(true)] out string? full, [NotNullWhen(false)] out string? problem)
    {
        full = null;
        if (string.IsNullOrEmpty(path))
        {
            problem = "the path is empty";
            return false;
        }

        foreach (var c in path)
        {
            if (char.IsControl(c))
            {
                problem = "the path contains control characters";
                return false;
            }
        }

        if (!Path.IsPathFullyQualified(path))
        {
            problem = "the path is not absolute";
            return false;
        }

        // A full path starts with '/' or a drive, so an opener cannot read it as one of its options.
        full = Path.GetFullPath(path);
        if (!Directory.Exists(full))
        {
            full = null;
            problem = "it is not an existing folder";
            return false;
        }

        problem = null;
        return true;
    }

    private static OSPlatform CurrentPlatform() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;
}
