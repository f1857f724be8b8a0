using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Game.Meta;

/// <summary>
/// One card of the shop, on the card template: the item's picture and name, the lock and selection markers and
/// the button that covers the whole card. The shop fills it when it spawns the card and finds the markers by the
/// names of the card's children, "lock Image" and "Selection UI".
/// </summary>
public sealed class ShopItem : Component
{
    /// <summary>Name of the card's child that marks a locked item.</summary>
    public const string LockImageName = "lock Image";

    /// <summary>Name of the card's child that marks the selected item.</summary>
    public const string SelectionUIName = "Selection UI";

    /// <summary>Shows the item's picture.</summary>
    public Image? itemImage;

    /// <summary>The lock marker's image.</summary>
    public Image? lockImage;

    /// <summary>The selection marker's image.</summary>
    public Image? selectionUI;

    /// <summary>The whole card's button.</summary>
    public Button? button;

    /// <summary>Shows the item's name.</summary>
    public Label? itemNameText;

    /// <summary>Shows the item's price; part of <see cref="priceTag"/>.</summary>
    public Label? costText;

    /// <summary>The price (coin and cost), shown while the item is not owned.</summary>
    public SceneObject? priceTag;

    /// <summary>The mark of an owned item, shown in the price's place.</summary>
    public SceneObject? ownedMark;

    /// <summary>Shows the owned mark when <paramref name="owned"/>, otherwise the price.</summary>
    public void ShowOwned(bool owned)
    {
        priceTag?.SetActive(!owned);
        ownedMark?.SetActive(owned);
    }
}
