using Hunker.Engine.Rendering;
using Hunker.Engine.UI;

namespace Hunker.Game.Services;

/// <summary>
/// The look of the services' own screens (the privacy panels and the splash screen), from
/// content/RIDOZ/OV SDK UI Setting.json (resource path "RIDOZ/OV SDK UI Setting"). A picture field left unset
/// means the colour beside it is used; a font field names a font file (empty: the interface's own font).
/// </summary>
public sealed class OVSDKUISettings
{
    /// <summary>Privacy panel background picture.</summary>
    public Sprite? PrivacyDialogBGSprite;

    /// <summary>Privacy panel background colour when no picture is set.</summary>
    public Color PrivacyDialogBGColor = new(0.85490197f, 0.64705884f, 0.1254902f, 1f);

    /// <summary>Colour of the privacy panel's title and body.</summary>
    public Color PrivacyTextColor = new(0f, 0f, 0f, 1f);

    /// <summary>Accept button picture.</summary>
    public Sprite? PrivacyAcceptButtonSprite;

    /// <summary>Accept button colour when no picture is set.</summary>
    public Color PrivacyAcceptButtonColor = new(0.2660069f, 0.7490194f, 0.3430089f, 1f);

    /// <summary>Accept button text colour.</summary>
    public Color PrivacyAcceptButtonTextColor = new(0.8773585f, 0.8773585f, 0.8773585f, 1f);

    /// <summary>Colour of the link to the privacy-policy page.</summary>
    public Color PrivacyLinkButtonTextColor = new(0f, 0.1677492f, 0.7490195f, 1f);

    /// <summary>Close button picture.</summary>
    public Sprite? PrivacyCloseButtonSprite;

    /// <summary>Close button colour when no picture is set.</summary>
    public Color PrivacyCloseButtonColor = new(1f, 1f, 1f, 1f);

    /// <summary>Font of the privacy panel's texts when set.</summary>
    public string? PrivacyFont;

    /// <summary>Splash background picture.</summary>
    public Sprite? SplashScreenBGSprite;

    /// <summary>Splash background colour when no picture is set.</summary>
    public Color SplashScreenBGColor = new(1f, 1f, 1f, 1f);

    /// <summary>The game's logo on the splash; without it the logo is hidden.</summary>
    public Sprite? SplashScreenGameLogo;

    /// <summary>Splash progress bar background picture.</summary>
    public Sprite? SplashProgressBarBGSprite;

    /// <summary>Splash progress bar background colour when no picture is set.</summary>
    public Color SplashProgressBarBGColor = new(0f, 0f, 0f, 1f);

    /// <summary>Splash progress bar fill picture.</summary>
    public Sprite? SplashProgressBarFillSprite;

    /// <summary>Splash progress bar fill colour when no picture is set.</summary>
    public Color SplashProgressBarFillColor = new(0f, 0.3596484f, 0.7490198f, 1f);

    /// <summary>Splash progress text colour.</summary>
    public Color SplashProgressBarTextColor = new(1f, 1f, 1f, 1f);

    /// <summary>Font of the splash progress text when set.</summary>
    public string? SplashFont;

    /// <summary>
    /// The look's rule for a picture and its colour: a picture, when set, is shown as drawn (in white);
    /// otherwise the image takes the colour. A missing image is left alone.
    /// </summary>
    public static void Paint(Image? image, Sprite? picture, Color color)
    {
        if (image is null)
        {
            return;
        }

        if (picture is not null)
        {
            image.Sprite = picture;
            image.Color = Color.White;
        }
        else
        {
            image.Color = color;
        }
    }
}
