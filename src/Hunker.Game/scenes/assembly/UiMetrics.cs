using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The sizes every screen of the game shares, in reference units (see <see cref="UiKit.ReferenceResolution"/>): the
/// type scale, the standard paddings, corner radii and rims, and the button sizes. A screen's own geometry lives in
/// its layout class beside its builder (<see cref="ShopLayout"/>, <see cref="PrivacyLayout"/>,
/// <see cref="SplashLayout"/>, <see cref="DialogLayout"/>, <see cref="FeedbackLayout"/>, <see cref="SettingsLayout"/>,
/// <see cref="StatsLayout"/>, <see cref="ThreatHudLayout"/>, <see cref="LoadoutLayout"/>, <see cref="HudLayout"/>), which names a size from
/// here where the screen follows the house style and a size of its own where it does not.
/// </summary>
public static class UiMetrics
{
    // ---- The type scale, largest first ----

    /// <summary>A screen's title ("Select a Level", the weapon choice's heading).</summary>
    public const float Title = 52f;

    /// <summary>A dialog's title and a big prompt.</summary>
    public const float Heading = 34f;

    /// <summary>A big button's caption (the privacy panel's accept).</summary>
    public const float LargeButton = 36f;

    /// <summary>Prominent text inside a panel: a card's name, a link, a toggle's caption, the menu's buttons.</summary>
    public const float Emphasis = 28f;

    /// <summary>A button's caption (the default of <see cref="UiKit.Button"/>).</summary>
    public const float ButtonCaption = 26f;

    /// <summary>Running text: a body, a hint, a notice.</summary>
    public const float Body = 26f;

    /// <summary>A dialog's message and the loading bar's line.</summary>
    public const float Small = 24f;

    /// <summary>Captions under or beside a control.</summary>
    public const float Caption = 22f;

    // ---- Paddings ----

    /// <summary>The margin between a screen's edge and a window on it, and between a window's edge and its content.</summary>
    public const float Margin = 24f;

    /// <summary>The gap between two controls side by side.</summary>
    public const float Gap = 16f;

    /// <summary>The gap between an icon and its caption (<see cref="UiKit.IconButton"/>).</summary>
    public const float IconGap = 14f;

    /// <summary>The least room an icon keeps from the left end of an icon button.</summary>
    public const float IconButtonInset = 16f;

    /// <summary>The room a caption keeps from the right end of an icon button.</summary>
    public const float IconButtonCaptionEnd = 10f;

    /// <summary>The share of an icon button's height its icon takes beside a caption.</summary>
    public const float IconShare = 0.46f;

    /// <summary>The share of an icon button's height its icon takes alone.</summary>
    public const float IconAloneShare = 0.5f;

    // ---- Corners and rims ----

    /// <summary>A panel's corners (the default of <see cref="UiKit.Panel"/>), and an icon button's.</summary>
    public const float PanelCorner = 18f;

    /// <summary>A button's corners (<see cref="UiKit.Button"/>).</summary>
    public const float ButtonCorner = 14f;

    /// <summary>A modal card's corners (a dialog).</summary>
    public const float CardCorner = 22f;

    /// <summary>A large window's corners (the shop, the privacy card).</summary>
    public const float WindowCorner = 28f;

    /// <summary>The thin rim round a panel or a button.</summary>
    public const float Rim = 2f;

    // ---- Button sizes ----

    /// <summary>A dialog's answer button (Yes, No).</summary>
    public static readonly Vector2 DialogButton = new(200f, 64f);

    /// <summary>A lone dialog button (OK).</summary>
    public static readonly Vector2 WideDialogButton = new(220f, 64f);

    /// <summary>The round close button in a window's top-right corner (its diameter).</summary>
    public const float CloseButton = 64f;

    /// <summary>The room between a window's top-right corner and its close button.</summary>
    public const float CloseButtonInset = 20f;
}
