using Hunker.Engine.Rendering;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>The colours of the game's interface, in one place so every screen agrees.</summary>
public static class UiPalette
{
    /// <summary>Dims the game behind a modal panel.</summary>
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.07f, 0.62f);

    /// <summary>Panels.</summary>
    public static readonly Color Panel = new(0.13f, 0.16f, 0.20f, 0.96f);

    /// <summary>Panel outlines.</summary>
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.10f);

    /// <summary>Titles.</summary>
    public static readonly Color Title = new(1f, 0.97f, 0.90f);

    /// <summary>Body text.</summary>
    public static readonly Color Body = new(0.80f, 0.84f, 0.88f);

    /// <summary>Confirming buttons.</summary>
    public static readonly Color Confirm = new(0.24f, 0.62f, 0.33f);

    /// <summary>Declining buttons.</summary>
    public static readonly Color Decline = new(0.76f, 0.32f, 0.25f);

    /// <summary>Neutral buttons.</summary>
    public static readonly Color Neutral = new(0.20f, 0.48f, 0.86f);

    /// <summary>Text on buttons.</summary>
    public static readonly Color ButtonText = new(1f, 1f, 1f);

    /// <summary>Text shadow.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    /// <summary>The heads-up display's badges: dark and see-through, so the fight shows behind them.</summary>
    public static readonly Color HudPanel = new(0.05f, 0.07f, 0.10f, 0.72f);

    /// <summary>The thin light rim of the heads-up display's badges.</summary>
    public static readonly Color HudEdge = new(1f, 1f, 1f, 0.16f);

    /// <summary>The cards of the pause and end panels.</summary>
    public static readonly Color Card = new(0.10f, 0.12f, 0.16f, 0.97f);

    /// <summary>A sunken area inside a card.</summary>
    public static readonly Color Inset = new(0f, 0f, 0f, 0.32f);

    /// <summary>Dims the level behind the end panels (a little deeper than the pause backdrop).</summary>
    public static readonly Color EndBackdrop = new(0.02f, 0.03f, 0.05f, 0.74f);

    /// <summary>Coins, stars and the victory title.</summary>
    public static readonly Color Gold = new(1f, 0.80f, 0.24f);

    /// <summary>Enemies and the defeat title.</summary>
    public static readonly Color Danger = new(0.96f, 0.40f, 0.33f);

    /// <summary>Secondary buttons (back to the menu).</summary>
    public static readonly Color Secondary = new(0.30f, 0.35f, 0.43f);

    /// <summary>The button that offers a rewarded ad.</summary>
    public static readonly Color Reward = new(0.91f, 0.50f, 0.09f);

    /// <summary>The ring round the loadout card of the weapon in hand.</summary>
    public static readonly Color LoadoutSelection = new(1f, 0.86f, 0.30f);

    /// <summary>The shade over a reloading loadout card; it drains away as the reload runs.</summary>
    public static readonly Color ReloadShade = new(0.02f, 0.03f, 0.05f, 0.74f);

    /// <summary>An empty card slot of the weapon choice: a faint, sunken place.</summary>
    public static readonly Color EmptySlot = new(1f, 1f, 1f, 0.05f);

    /// <summary>The owned mark of a shop card: a light green that reads on the dark cards.</summary>
    public static readonly Color Owned = new(0.47f, 0.86f, 0.52f);

    /// <summary>The shade over the picture of a shop item not yet bought.</summary>
    public static readonly Color LockedShade = new(0.02f, 0.03f, 0.05f, 0.42f);

    /// <summary>The ring around the control that has the keyboard or gamepad focus: a cool bright cyan, apart from the gold marks.</summary>
    public static readonly Color FocusRing = new(0.45f, 0.92f, 1f);

    /// <summary>The dark edge around the focus ring, so it reads on light panels too.</summary>
    public static readonly Color FocusHalo = new(0.01f, 0.02f, 0.04f, 0.7f);
}
