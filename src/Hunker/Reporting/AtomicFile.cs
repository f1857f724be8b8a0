using System.Globalization;
using System.Security;

namespace Hunker.Reporting;

/// <summary>
/// Writes a file so that a reader never sees half of it: the content goes to a temporary file beside the
/// target, is flushed to disk, then moved over the target. The folder is created when missing. Only a plain
/// file or a missing path is replaced so (<see cref="OutputTarget"/>): a device or a named pipe is written into
/// as it stands, a link is followed, and a folder, a block device or a socket is refused.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="path"/> with <paramref name="write"/>; false with a one-line
    /// <paramref name="error"/> ("cannot write the <paramref name="what"/> to '…': …") instead of throwing.
    /// </summary>
    public static bool TryWrite(string path, string what, Action<Stream> write, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        if (!OutputTarget.TryResolve(path, out var target, out var problem))
        {
            error = $"cannot write the {what} to '{path}': {problem}";
            return false;
        }

        string? temp = null;
        try
        {
            if (target.InPlace)
            {
                // Opened as it stands: never created, never replaced. Truncation means nothing to a device or a
                // pipe, and empties a plain file whose kind could not be told.
                using var stream = new FileStream(target.Path, FileMode.Truncate, FileAccess.Write, FileShare.ReadWrite);
                write(stream);
                stream.Flush();
            }
            else
            {
                var folder = Path.GetDirectoryName(target.Path);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                temp = CreateTemporary(target.Path, out var stream);
                using (stream)
                {
                    write(stream);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(temp, target.Path, overwrite: true);
                temp = null;
            }

            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException)
        {
            error = $"cannot write the {what} to '{path}': {e.Message.ReplaceLineEndings(" ").Trim()}";
            return false;
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }
    }

    // A new file of a fresh name beside the target. It is created exclusively, so a file or a link already
    // standing under that name (left by a crash, or put there) is never opened, let alone followed.
    private static string CreateTemporary(string full, out FileStream stream)
    {
        var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        for (var attempt = 0; ; attempt++)
        {
            var temp = attempt == 0 ? $"{full}.{pid}.tmp" : $"{full}.{pid}.{Guid.NewGuid():N}.tmp";
            try
            {
                stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return temp;
            }
            catch (IOException) when (attempt < 3 && Path.Exists(temp))
            {
                // Taken: try another name.
            }
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; the error that matters is reported by the caller.
        }
    }
}
