using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Game.Services;

/// <summary>
/// The widgets of one splash layout, filled in by the layout's template, so that the splash manager can style
/// the splash from the services' UI settings and drive its loading bar without knowing how the layout is built.
/// </summary>
public sealed class OVSplashScreenData : Component
{
    /// <summary>The loading bar; its value is the progress shown (0 to 1).</summary>
    public Slider? LoadingBar;

    /// <summary>The bar's filled part, which follows the bar's value.</summary>
    public Image? ProgressFillBar;

    /// <summary>The bar's track behind the fill.</summary>
    public Image? ProgressBGBar;

    /// <summary>The text beside the bar.</summary>
    public Label? ProgressBarText;

    /// <summary>The picture or colour behind everything else.</summary>
    public Image? Background;

    /// <summary>The game's logo; its object is hidden when no logo picture is set.</summary>
    public Image? Logo;
}
