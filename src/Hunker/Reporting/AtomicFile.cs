using System.Globalization;
using System.Security;

namespace Hunker.Reporting;

/// <summary>
/// Writes a file so that a reader never sees half of it: the content goes to a temporary file beside the
/// target, is flushed to disk, then moved over the target. The folder is created when missing.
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
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            temp = $"{full}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
            temp = null;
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
