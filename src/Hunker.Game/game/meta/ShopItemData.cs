using Hunker.Engine.UI;

namespace Hunker.Game.Meta;

/// <summary>
/// One item of the shop, a gun or a skin. Loaded once per run from content/shop.json, so <see cref="isUnlocked"/>
/// is shared by the shop and the weapon choice for the rest of the run: it starts from the file's value and is
/// raised from the stored key <see cref="itemName"/> (1 = bought).
/// </summary>
public sealed class ShopItemData
{
    /// <summary>Gun or skin.</summary>
    public ItemType itemType;

    /// <summary>Shown on the card; also the item's storage key.</summary>
    public string itemName = string.Empty;

    /// <summary>The item's position in its list; for a gun also its weapon index, for a skin its model's index.</summary>
    public int index;

    /// <summary>Price in coins.</summary>
    public int cost;

    /// <summary>The card's picture.</summary>
    public Sprite? sprite;

    /// <summary>Owned in this run.</summary>
    public bool isUnlocked;

    /// <inheritdoc />
    public override string ToString() => itemName;
}
