using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Game.Hud;

/// <summary>
/// One card of the weapon choice panel. It holds what the loadout bar fills in when the card offers a weapon:
/// the weapon's picture, its magazine size and the button that takes it. The card's first children carry the
/// offer and are hidden while it offers nothing; its last child is left alone by offers and picks.
/// </summary>
/// <remarks>The card has no behaviour of its own: <see cref="LoadoutUI"/> offers, takes and clears.</remarks>
public sealed class WeaponCard : Component
{
    /// <summary>Shows the offered weapon's picture.</summary>
    public Image? weaponImage;

    /// <summary>Shows the offered weapon's magazine size.</summary>
    public Label? ammoCountText;

    /// <summary>Tapping it takes the offered weapon onto the next empty loadout card.</summary>
    public Button? selectionButton;

    /// <summary>True while the card offers nothing; true when the card is made.</summary>
    public bool isEmpty = true;

    /// <summary>Shows the offered weapon's name; none shows no name.</summary>
    public Label? weaponNameText;
}
