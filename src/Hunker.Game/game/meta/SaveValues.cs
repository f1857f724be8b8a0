namespace Hunker.Game.Meta;

/// <summary>The values a save file carries: whole numbers and texts by key, each set in ordinal key order.</summary>
public sealed class SaveValues
{
    /// <summary>The whole-number values.</summary>
    public SortedDictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    /// <summary>The text values (the key bindings).</summary>
    public SortedDictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
}
