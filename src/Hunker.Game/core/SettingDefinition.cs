namespace Hunker.Game.Core;

/// <summary>One whole-number setting: its key, its default and the range a stored value must keep to.</summary>
public sealed record SettingDefinition(string Key, int Default, int Min, int Max)
{
    /// <summary>True when <paramref name="value"/> lies in the setting's range.</summary>
    public bool Accepts(int value) => value >= Min && value <= Max;
}
