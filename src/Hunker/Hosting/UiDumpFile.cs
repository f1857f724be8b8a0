using System.Text.Encodings.Web;
using System.Text.Json;
using Hunker.Engine.UI;
using Hunker.Reporting;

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
    /// Writes the document to <paramref name="path"/>, creating its folder. A plain file is replaced atomically
    /// (a temporary file beside it, flushed, then moved over it), so a reader never sees half a dump; a pipe or a
    /// device is written into as it stands (<see cref="AtomicFile"/>). Returns false with a one-line
    /// <paramref name="error"/> instead of throwing when the file cannot be written.
    /// </summary>
    public static bool TrySave(UiSystem ui, string path, out string? error)
    {
        ArgumentNullException.ThrowIfNull(ui);
        return AtomicFile.TryWrite(path, "widget dump", stream =>
        {
            // Relaxed escaping keeps non-ASCII widget names and texts readable; the file is never embedded in HTML.
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                Write(ui, writer);
            }

            stream.WriteByte((byte)'\n');
        }, out error);
    }
}
