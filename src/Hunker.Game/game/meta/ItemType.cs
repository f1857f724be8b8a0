namespace Hunker.Game.Meta;

/// <summary>What a shop item is.</summary>
public enum ItemType
{
    /// <summary>A gun for the loadout.</summary>
    Gun = 0,

    /// <summary>A character skin.</summary>
    Skin = 1,
}
