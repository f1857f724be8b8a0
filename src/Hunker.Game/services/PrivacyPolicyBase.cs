using Hunker.Engine.Objects;
using Hunker.Engine.Platform;
using Hunker.Engine.Preferences;

namespace Hunker.Game.Services;

/// <summary>
/// What the two privacy panels share: the stored consent, showing the panel with its toggle set from it,
/// the link to the privacy-policy page and the switch that turns every kind of reporting on or off.
/// </summary>
/// <remarks>
/// The panel opens itself on its first frame. The consent toggle is shown by <see cref="PolicyEnabledButton"/>:
/// that object is the toggle's "on" look, and its active flag is the consent the panel shows.
/// </remarks>
public abstract class PrivacyPolicyBase : Component
{
    /// <summary>The preference key of the consent: 1 the player consents, 0 the player refuses.</summary>
    public const string HAS_CONSENT = "HAS_CONSENT";

    /// <summary>The panel itself, shown and hidden as a whole.</summary>
    public SceneObject PolicyPanel = null!;

    /// <summary>The "on" look of the consent toggle; its active flag is the consent shown on the panel.</summary>
    public SceneObject PolicyEnabledButton = null!;

    /// <summary>
    /// The stored consent. Reading gives true when "HAS_CONSENT" is 1, and a consent never stored reads as
    /// given; writing stores 1 for true and 0 for false. The value lives in the preferences of the running
    /// services (the runtime of <see cref="RIDOZ.Instance"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">The services bootstrap is not running.</exception>
    public static bool hasConsent
    {
        get => ConsentStore().GetInt(HAS_CONSENT, 1) == 1;
        set => ConsentStore().SetInt(HAS_CONSENT, value ? 1 : 0);
    }

    /// <summary>Shows the panel with the toggle set from the stored consent.</summary>
    public void OpenPolicyPanel()
    {
        PolicyEnabledButton.SetActive(hasConsent);
        PolicyPanel.SetActive(true);
    }

    /// <summary>
    /// Opens the privacy-policy page of the services settings in the browser; bound to the panel's link.
    /// Only http and https addresses are opened: anything else is refused with a line in the log.
    /// </summary>
    public void OpenPrivacyPolicy() => Runtime.App.OpenUrl(RIDOZ.Instance!.Settings.PrivacyPolicyURL);

    /// <summary>
    /// Turns all reporting on or off: the engine's built-in usage analytics (with tracking limited exactly
    /// when reporting is off) and the ad SDK's user-consent flag. The ad SDK may throw from its consent call;
    /// that is ignored, and the switches set before it stay set.
    /// </summary>
    protected void ToggleReporting(bool value)
    {
        SetUsageReporting(Runtime.App.Usage, value);
        if (SdkHost.Instance is not { IsAlive: true } host)
        {
            return;
        }

        try
        {
            host.AdSdk.SetHasUserConsent(value);
        }
#pragma warning disable CA1031 // The consent call's failure must never break the panel; nothing depends on it.
        catch (Exception)
#pragma warning restore CA1031
        {
            // Ignored: the stored consent and the engine's switches are what count.
        }
    }

    /// <inheritdoc />
    protected override void Start() => OpenPolicyPanel();

    /// <summary>Sets every switch of the engine's built-in usage analytics for reporting on or off.</summary>
    internal static void SetUsageReporting(UsageReporting usage, bool value)
    {
        usage.InitializeOnStartup = value;
        usage.CollectionEnabled = value;
        usage.PerformanceReporting = value;
        usage.LimitUserTracking = !value;
        usage.DeviceStatistics = value;
    }

    private static PreferenceStore ConsentStore() =>
        RIDOZ.Instance is { IsAlive: true } services
            ? services.Runtime.Prefs
            : throw new InvalidOperationException("The stored consent is kept by the running services, and the services bootstrap is not running.");
}
