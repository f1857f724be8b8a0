using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Storage;
using Hunker.Engine.UI;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Meta;

/// <summary>
/// The small badge that tells the player, on every screen, that progress is not being saved and why: "Progress not
/// saved" over the reason in a few plain words ("Disk full"). It shows while the preference store's saves fail and
/// goes with the first retry that succeeds.
/// </summary>
/// <remarks>
/// It sits on the game's persistent object, so it lives through every scene load, and draws on a canvas of its own
/// above every screen of the game but below the ads' own overlay. It takes no presses, so nothing under it stops
/// working. In the gameplay scene it sits at the top left under the level badge and the health bar, clear of the
/// loadout bar and the fire control at the bottom and narrow enough to stay clear of the titles of the panels that
/// open over the level; on every other screen at the bottom centre, clear of the banner ad at the top. Each frame
/// it only compares what it shows with the store's failure and the active scene, and its texts are made once, so
/// it allocates nothing while the game plays.
/// </remarks>
public sealed class SaveWarning : Component
{
    /// <summary>Name of the line's canvas.</summary>
    public const string CanvasName = "Save Warning Canvas";

    /// <summary>Name of the line's widget (its pill).</summary>
    public const string WidgetName = "Save Warning";

    /// <summary>Name of the line's first label, which says that progress is not being saved.</summary>
    public const string TextName = "Save Warning Text";

    /// <summary>Name of the line's second label, which gives the reason.</summary>
    public const string ReasonName = "Save Warning Reason";

    /// <summary>Sort order of the canvas: above the game's screens and dialogs, below the ad overlay (100).</summary>
    public const int CanvasSortOrder = 90;

    /// <summary>What the first label says; the second gives the reason in a few plain words.</summary>
    public const string Text = "Progress not saved";

    // Small enough that, at the top left of a level, the badge stays clear of the centred title of the weapon choice
    // panel even in a 4:3 window.
    private const float FontSize = 18f;
    private const float ReasonFontSize = 17f;
    private const float Height = 52f;
    private const float IconSize = 26f;
    private const float TextLeft = 44f;
    private const float TextRight = 12f;

    // The kit's width estimate is made for captions in larger type; the line's own text runs about this much narrower.
    private const float WidthOfEstimate = 0.88f;

    // Under the HUD's level badge and health bar (which ends 106 below the top).
    private static readonly Vector2 GameplayPosition = new(24f, -118f);
    private static readonly Vector2 BottomCentrePosition = new(0f, 10f);

    private static readonly Color Fill = new(0.10f, 0.05f, 0.05f, 0.88f);

    // One text for each reason, made once.
    private static readonly string[] Reasons = MakeReasons();

    private RectTransform? _pill;
    private RectTransform? _reasonRect;
    private Label? _reason;
    private float _textWidth;
    private bool? _placedInGameplay;
    private StorageProblem? _shown;

    /// <summary>What the second label says for <paramref name="problem"/>: "Disk full".</summary>
    public static string ReasonFor(StorageProblem problem) => Reasons[(int)problem];

    /// <summary>Builds the canvas with the hidden line.</summary>
    protected override void Awake()
    {
        var canvas = Runtime.CreateObject(CanvasName, Owner.Transform);
        canvas.Layer = Layers.UI;
        var component = canvas.AddComponent<Canvas>();
        UiKit.ScreenSpace(component, CanvasSortOrder, clearOfBanner: true);
        canvas.AddComponent<RectTransform>();

        _pill = UiKit.Rect(canvas.Transform, WidgetName, new Vector2(0.5f, 0f), BottomCentrePosition, new Vector2(200f, Height));
        var image = UiKit.Panel(_pill, Fill, cornerRadius: Height / 2f, takesPointer: false);
        image.OutlineColor = UiPalette.Danger;
        image.OutlineWidth = 2f;
        UiKit.Icon(_pill, "Save Warning Icon", GameIcons.Warning, UiPalette.Gold, new Vector2(0f, 0.5f), new Vector2(11f, 0f), IconSize);
        _textWidth = MathF.Ceiling(UiKit.EstimateWidth(Text, FontSize) * WidthOfEstimate);
        var text = UiKit.Rect(_pill.Owner.Transform, TextName, new Vector2(0f, 1f), new Vector2(TextLeft, -4f), new Vector2(_textWidth + 4f, 22f));
        UiKit.Readable(UiKit.Text(text, Text, FontSize, UiPalette.Title, TextAlignment.MiddleLeft, bold: true));
        _reasonRect = UiKit.Rect(_pill.Owner.Transform, ReasonName, new Vector2(0f, 0f), new Vector2(TextLeft, 5f), new Vector2(100f, 21f));
        _reason = UiKit.Text(_reasonRect, string.Empty, ReasonFontSize, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(_reason);
        _pill.Owner.SetActive(false);
    }

    /// <summary>Every frame: shows the line while saves fail, with their reason, where the screen has room.</summary>
    protected override void Update()
    {
        var failure = Runtime.Prefs.SaveFailure;
        if (failure is null)
        {
            if (_shown is not null)
            {
                _shown = null;
                _pill!.Owner.SetActive(false);
            }

            return;
        }

        // By the scene's name, so that no scene is held here once it has been unloaded.
        var gameplay = string.Equals(Runtime.Scenes.ActiveSceneName, GameScenes.Gameplay, StringComparison.Ordinal);
        if (_placedInGameplay != gameplay)
        {
            _placedInGameplay = gameplay;
            Place(gameplay);
        }

        if (_shown != failure.Problem)
        {
            var reason = ReasonFor(failure.Problem);
            _reason!.Text = reason;
            var reasonWidth = MathF.Ceiling(UiKit.EstimateWidth(reason, ReasonFontSize) * WidthOfEstimate);
            _reasonRect!.SizeDelta = new Vector2(reasonWidth + 4f, 21f);
            _pill!.SizeDelta = new Vector2(TextLeft + MathF.Max(_textWidth, reasonWidth) + TextRight, Height);
            if (_shown is null)
            {
                _pill.Owner.SetActive(true);
            }

            _shown = failure.Problem;
        }
    }

    private void Place(bool gameplay)
    {
        var anchor = gameplay ? new Vector2(0f, 1f) : new Vector2(0.5f, 0f);
        _pill!.AnchorMin = anchor;
        _pill.AnchorMax = anchor;
        _pill.Pivot = anchor;
        _pill.AnchoredPosition = gameplay ? GameplayPosition : BottomCentrePosition;
    }

    private static string[] MakeReasons()
    {
        var problems = Enum.GetValues<StorageProblem>();
        var reasons = new string[problems.Length];
        foreach (var problem in problems)
        {
            var words = StorageProblems.ShortText(problem);
            reasons[(int)problem] = string.Concat(words[..1].ToUpperInvariant(), words[1..]);
        }

        return reasons;
    }
}
