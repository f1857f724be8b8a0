using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Where everything of a modal dialog sits (<see cref="DialogTemplates"/>), in reference units: a card centred on
/// the screen with the title along its top, the message in its middle and the buttons along its foot.
/// </summary>
public static class DialogLayout
{
    /// <summary>Size of a dialog's card.</summary>
    public static readonly Vector2 PanelSize = new(620f, 320f);

    /// <summary>The card's corners.</summary>
    public const float PanelCorner = UiMetrics.CardCorner;

    /// <summary>How far the title's top lies below the card's top.</summary>
    public const float TitleTop = 26f;

    /// <summary>The title's size: the card's width but for a margin each side, one line high.</summary>
    public static readonly Vector2 TitleSize = new(PanelSize.X - 60f, 52f);

    /// <summary>The title's font size.</summary>
    public const float TitleFont = UiMetrics.Heading;

    /// <summary>How far the message's middle lies above the card's middle (it leaves the buttons room below).</summary>
    public const float MessageRise = 18f;

    /// <summary>The message's size: a little narrower than the title, room for four lines.</summary>
    public static readonly Vector2 MessageSize = new(PanelSize.X - 80f, 120f);

    /// <summary>The message's font size.</summary>
    public const float MessageFont = UiMetrics.Small;

    /// <summary>How far the buttons' feet lie above the card's foot.</summary>
    public const float ButtonBottom = 28f;

    /// <summary>How far each of two answers lies from the card's middle line (Yes to the left, No to the right).</summary>
    public const float AnswerOffset = 115f;

    /// <summary>An answer's size (Yes, No).</summary>
    public static readonly Vector2 AnswerSize = UiMetrics.DialogButton;

    /// <summary>The lone button's size (OK).</summary>
    public static readonly Vector2 OkSize = UiMetrics.WideDialogButton;
}
