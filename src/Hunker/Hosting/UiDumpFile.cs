using System.Text.Encodings.Web;
using System.Text.Json;
using Hunker.Engine.Runtime;
using Hunker.Reporting;

namespace Hunker.Hosting;

/// <summary>
/// Writes what <c>--ui-dump FILE</c> asks for: one JSON document
/// <c>{"frame": N, "screen": {"width": W, "height": H}, "pointer": {"down": B, "x": X, "y": Y}, "widgets": [...]}</c>
/// holding the number of frames run so far, the screen size in window pixels, the pointer as the interface last
/// saw it (pressed or not, where) and the widget tree as <see cref="Engine.UI.UiSystem.WriteDump"/> writes it.
/// </summary>
public static class UiDumpFile
{
    /// <summary>Writes the document to <paramref name="writer"/>.</summary>
    public static void Write(GameRuntime runtime, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(writer);
        var ui = runtime.UI;
        writer.WriteStartObject();
        writer.WriteNumber("frame", runtime.Time.FrameCount);
        writer.WriteStartObject("screen");
        writer.WriteNumber("width", ui.ScreenWidth);
        writer.WriteNumber("height", ui.ScreenHeight);
        writer.WriteEndObject();
        writer.WriteStartObject("pointer");
        writer.WriteBoolean("down", ui.IsPointerDown);
        writer.WriteNumber("x", Math.Round(ui.PointerPosition.X, 2));
        writer.WriteNumber("y", Math.Round(ui.PointerPosition.Y, 2));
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
    public static bool TrySave(GameRuntime runtime, string path, out string? error)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return AtomicFile.TryWrite(path, "widget dump", stream =>
        {
            // Relaxed escaping keeps non-ASCII widget names and texts readable; the file is never embedded in HTML.
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                Write(runtime, writer);
            }

            stream.WriteByte((byte)'\n');
        }, out error);
    }
}
