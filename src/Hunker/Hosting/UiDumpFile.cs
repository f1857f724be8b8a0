using System.Globalization;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hunker.Engine.UI;

namespace Hunker.Hosting;

/// <summary>
/// Writes what <c>--ui-dump FILE</c> asks for: one JSON document
/// <c>{"screen": {"width": W, "height": H}, "widgets": [...]}</c> holding the screen size in window pixels
/// and the widget tree as <see cref="UiSystem.WriteDump"/> writes it.
/// </summary>
public static class UiDumpFile
{
    /// <summary>Writes the document to <paramref name="writer"/>.</summary>
    public static void Write(UiSystem ui, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        writer.WriteStartObject("screen");
        writer.WriteNumber("width", ui.ScreenWidth);
        writer.WriteNumber("height", ui.ScreenHeight);
        writer.WriteEndObject();
        writer.WritePropertyName("widgets");
        ui.WriteDump(writer);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Writes the document to <paramref name="path"/>, creating its folder. The file is replaced atomically
    /// (a temporary file beside it, flushed, then moved over it), so a reader never sees half a dump. Returns
    /// false with a one-line <paramref name="error"/> instead of throwing when the file cannot be written.
    /// </summary>
    public static bool TrySave(UiSystem ui, string path, out string? error)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(path);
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
                // Relaxed escaping keeps non-ASCII widget names and texts readable; the file is never embedded in HTML.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                {
                    Write(ui, writer);
                }

                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
            temp = null;
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException)
        {
            error = $"cannot write the widget dump to '{path}': {e.Message.ReplaceLineEndings(" ").Trim()}";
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
