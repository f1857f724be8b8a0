using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Game.Hud;

/// <summary>
/// One card of the weapon choice panel. It holds what the loadout bar fills in when the card offers a weapon:
/// the weapon's picture and name, what it does (damage, fire rate and magazine, as figures and as bars a player
/// can compare from card to card) and the button that takes it. The card's first children carry the offer and are
/// hidden while it offers nothing; its last child is left alone by offers and picks. A card with nothing to offer
/// at an opening is not shown at all.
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

    /// <summary>Shows the damage of each of the offered weapon's bullets.</summary>
    public Label? damageText;

    /// <summary>Filled by the offered weapon's damage, against the most damaging of the player's weapons.</summary>
    public Image? damageBar;

    /// <summary>Shows the offered weapon's shots a second ("2.5/s").</summary>
    public Label? fireRateText;

    /// <summary>Filled by the offered weapon's shots a second, against the fastest of the player's weapons.</summary>
    public Image? fireRateBar;

    /// <summary>Filled by the offered weapon's magazine, against the largest of the player's weapons.</summary>
    public Image? magazineBar;
}
