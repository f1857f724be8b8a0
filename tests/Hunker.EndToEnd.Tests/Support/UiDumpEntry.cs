using System.Text.Json;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// One widget of the game's widget dump (--ui-dump FILE): its name, whether it is shown, its rectangle
/// in window pixels (origin top-left), for a text label its text, for a button or slider whether it takes presses,
/// and whether it has the keyboard focus.
/// </summary>
public sealed record UiDumpEntry(string Name, bool Shown, double X, double Y, double Width, double Height, string? Text = null, bool? Interactable = null, bool Focused = false)
{
    /// <summary>The centre of the rectangle, in whole window pixels.</summary>
    public (int X, int Y) Centre => ((int)Math.Round(X + (Width / 2)), (int)Math.Round(Y + (Height / 2)));

    /// <summary>Every widget of the dump at <paramref name="path"/>, depth first.</summary>
    public static IReadOnlyList<UiDumpEntry> LoadAll(string path) => UiDumpDocument.Load(path).Widgets;

    /// <summary>Every widget under <paramref name="widgets"/> (the dump's "widgets" array), depth first.</summary>
    internal static List<UiDumpEntry> Flatten(JsonElement widgets)
    {
        var entries = new List<UiDumpEntry>();
        Collect(widgets, entries);
        return entries;
    }

    private static void Collect(JsonElement widgets, List<UiDumpEntry> into)
    {
        foreach (var widget in widgets.EnumerateArray())
        {
            var rect = widget.GetProperty("rect");
            var interactable = widget.TryGetProperty("interactable", out var flag) && flag.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? flag.GetBoolean()
                : (bool?)null;
            into.Add(new UiDumpEntry(
                widget.GetProperty("name").GetString()!,
                widget.GetProperty("shown").GetBoolean(),
                rect[0].GetDouble(),
                rect[1].GetDouble(),
                rect[2].GetDouble(),
                rect[3].GetDouble(),
                widget.TryGetProperty("text", out var text) ? text.GetString() : null,
                interactable,
                widget.TryGetProperty("focused", out var focused) && focused.GetBoolean()));
            Collect(widget.GetProperty("children"), into);
        }
    }
}
