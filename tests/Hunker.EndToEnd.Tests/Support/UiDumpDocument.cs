using System.Text.Json;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// The whole of one widget dump (--ui-dump FILE): the frame it was written after, the pointer as the game last saw
/// it, and every widget, depth first.
/// </summary>
public sealed record UiDumpDocument(long Frame, bool PointerDown, IReadOnlyList<UiDumpEntry> Widgets)
{
    /// <summary>Reads the dump at <paramref name="path"/>.</summary>
    public static UiDumpDocument Load(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;
        var frame = root.TryGetProperty("frame", out var number) ? number.GetInt64() : 0;
        var down = root.TryGetProperty("pointer", out var pointer) && pointer.GetProperty("down").GetBoolean();
        return new UiDumpDocument(frame, down, UiDumpEntry.Flatten(root.GetProperty("widgets")));
    }

    /// <summary>The first widget named <paramref name="name"/> that is shown, or null.</summary>
    public UiDumpEntry? Shown(string name) => Widgets.FirstOrDefault(w => w.Name == name && w.Shown);

    /// <summary>The names of the widgets shown, for a failure message.</summary>
    public string ShownNames => string.Join(", ", Widgets.Where(w => w.Shown).Select(w => w.Name).Distinct());
}
