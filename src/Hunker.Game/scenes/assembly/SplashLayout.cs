using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Where everything of the splash screen sits (<see cref="SplashTemplates"/>), for one of its two forms: the splash
/// fills any screen, so its logo and loading bar are placed by fractions of the screen (anchors, from its lower-left
/// corner) and only the bar's height, the glow and the marks have sizes in reference units.
/// </summary>
/// <param name="LogoMin">The lower-left corner of the logo's area (the logo keeps its shape inside it).</param>
/// <param name="LogoMax">The upper-right corner of the logo's area.</param>
/// <param name="Glow">The soft light behind the logo, centred on the logo's area.</param>
/// <param name="CornerInset">The room between the screen's corners and the corner marks.</param>
/// <param name="BarHeight">The loading bar's height.</param>
/// <param name="BarLeft">The loading bar's left end, as a share of the screen's width.</param>
/// <param name="BarRight">The loading bar's right end, as a share of the screen's width.</param>
/// <param name="BarY">The height of the loading bar's middle, as a share of the screen's height.</param>
public sealed record SplashLayout(
    Vector2 LogoMin,
    Vector2 LogoMax,
    Vector2 Glow,
    float CornerInset,
    float BarHeight,
    float BarLeft,
    float BarRight,
    float BarY)
{
    /// <summary>The length of each arm of a corner mark.</summary>
    public const float CornerLength = 64f;

    /// <summary>The corner marks' stroke.</summary>
    public const float CornerThickness = 4f;

    /// <summary>The room between the bar's track and its fill.</summary>
    public const float BarInset = 4f;

    /// <summary>The room between the fill's ends and its sheen.</summary>
    public const float SheenInset = 3f;

    /// <summary>The room between the fill's top and its sheen.</summary>
    public const float SheenTop = 2f;

    /// <summary>The sheen's corners.</summary>
    public const float SheenCorner = 4f;

    /// <summary>The room between the bar's top and the line above it.</summary>
    public const float TextGap = 10f;

    /// <summary>The height of the line above the bar.</summary>
    public const float TextHeight = 36f;

    /// <summary>The font size of the line above the bar.</summary>
    public const float TextSize = UiMetrics.Small;

    /// <summary>Landscape: the logo above the middle, the bar in the lower fifth.</summary>
    public static readonly SplashLayout Landscape = new(
        LogoMin: new Vector2(0.19f, 0.38f),
        LogoMax: new Vector2(0.81f, 0.88f),
        Glow: new Vector2(1180f, 700f),
        CornerInset: 40f,
        BarHeight: 28f,
        BarLeft: 0.28f,
        BarRight: 0.72f,
        BarY: 0.19f);

    /// <summary>Portrait: the logo across nearly the whole width, the bar longer, both nearer the middle of the tall screen.</summary>
    public static readonly SplashLayout Portrait = new(
        LogoMin: new Vector2(0.05f, 0.47f),
        LogoMax: new Vector2(0.95f, 0.73f),
        Glow: new Vector2(900f, 760f),
        CornerInset: 36f,
        BarHeight: 30f,
        BarLeft: 0.11f,
        BarRight: 0.89f,
        BarY: 0.30f);

    /// <summary>The middle of the logo's area.</summary>
    public Vector2 LogoCentre => (LogoMin + LogoMax) * 0.5f;
}
