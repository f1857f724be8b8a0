using System.Security;

namespace Hunker.Reporting;

/// <summary>
/// Where and how a file that the program leaves behind (report, widget dump, screenshot) is written, decided
/// by what its path names. Only a plain file or a missing path is replaced, by a temporary file moved over it;
/// a character device or a named pipe (/dev/null, /dev/stdout on a pipe, a FIFO) is written into as it stands,
/// so it stays what it is; a folder, a block device or a socket is refused. A symbolic link is followed: the
/// rule applies to what it names, and a replaced file is the one it points to, so the link itself stays.
/// </summary>
/// <param name="Path">The full path to write: the file a link points to when it is replaced, the given one otherwise.</param>
/// <param name="InPlace">True to open the target and write into it; false to replace it by a temporary file.</param>
public readonly record struct OutputTarget(string Path, bool InPlace)
{
    /// <summary>
    /// Decides how <paramref name="path"/> (relative to the working folder) is written; false with a short
    /// <paramref name="problem"/> ("it is a folder") when it must not be written at all.
    /// </summary>
    public static bool TryResolve(string path, out OutputTarget target, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        target = default;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var kind = FileKinds.Of(full);
            switch (kind)
            {
                case FileKind.Missing or FileKind.RegularFile:
                    target = Replaced(full, kind);
                    break;
                case FileKind.CharacterDevice or FileKind.Fifo or FileKind.Unknown:
                    target = new OutputTarget(full, InPlace: true);
                    break;
                default:
                    problem = Refusal(kind);
                    return false;
            }

            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException)
        {
            problem = OneLine(e);
            return false;
        }
    }

    /// <summary>
    /// Checks before a run that <paramref name="path"/> can be written at its end: it resolves, and a file to be
    /// replaced has a folder the program may write into (or may create) and is not itself read-only. Nothing is
    /// left behind. A device or a pipe is not opened here, since opening one can block or disturb its reader.
    /// </summary>
    public static bool CanWrite(string path, out string? problem)
    {
        if (!TryResolve(path, out var target, out problem))
        {
            return false;
        }

        if (target.InPlace)
        {
            return true;
        }

        try
        {
            var folder = System.IO.Path.GetDirectoryName(target.Path);
            while (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                if (System.IO.Path.Exists(folder))
                {
                    problem = $"'{folder}' is not a folder";
                    return false;
                }

                folder = System.IO.Path.GetDirectoryName(folder);
            }

            if (!string.IsNullOrEmpty(folder))
            {
                var probe = System.IO.Path.Combine(folder, $".hunker-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }

            if (File.Exists(target.Path))
            {
                // Opened without truncation only to learn whether it may be written.
                using (new FileStream(target.Path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
                {
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException)
        {
            problem = OneLine(e);
            return false;
        }
    }

    // A link to a plain file is replaced where it points, so the link keeps pointing there. A link that the
    // system answers for itself (/dev/stdout, /proc/self/fd/N) may name a path that does not hold the same
    // file, or none at all; such a target is written through the link instead.
    private static OutputTarget Replaced(string full, FileKind kind)
    {
        if (!FileKinds.IsLink(full))
        {
            return new OutputTarget(full, InPlace: false);
        }

        var final = File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        if (kind == FileKind.RegularFile && FileKinds.Of(final) != FileKind.RegularFile)
        {
            return new OutputTarget(full, InPlace: true);
        }

        return new OutputTarget(final, InPlace: false);
    }

    private static string Refusal(FileKind kind) => kind switch
    {
        FileKind.Directory => "it is a folder; give a file name",
        FileKind.BlockDevice => "it is a block device",
        FileKind.Socket => "it is a socket",
        FileKind.Unreachable => "it cannot be reached (a loop of links, or no permission on the way)",
        _ => "it is not a file",
    };

    private static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ").Trim();
}
