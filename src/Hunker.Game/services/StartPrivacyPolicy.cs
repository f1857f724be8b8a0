using Hunker.Game.Core;

namespace Hunker.Game.Services;

/// <summary>
/// The first-run consent panel of the splash scene. While it is up nothing reports; the toggle stores the
/// consent at once, and accepting stores that the question was answered, sets reporting from the consent and
/// starts the services.
/// </summary>
public sealed class StartPrivacyPolicy : PrivacyPolicyBase
{
    /// <summary>Sets the consent from the panel's toggle: stored at once and shown on the toggle.</summary>
    public void ToggleConsent(bool value)
    {
        hasConsent = value;
        PolicyEnabledButton.SetActive(value);
    }

    /// <summary>
    /// Accepts the panel: stores "START_POLICY_SHOWN" = 1 and the consent shown on the toggle, hides the panel,
    /// sets reporting from the consent and raises <see cref="OVEventManager.InitializeServices"/>.
    /// </summary>
    public void AcceptStartPolicy()
    {
        Runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        hasConsent = PolicyEnabledButton.ActiveSelf;
        PolicyPanel.SetActive(false);
        ToggleReporting(hasConsent);
        if (OVEventManager.Instance is not { IsAlive: true } services)
        {
            Runtime.Log.Warning("The privacy panel found no services hub to start the services.");
            return;
        }

        services.InitializeServices.Invoke();
    }

    /// <inheritdoc />
    protected override void Awake() => ToggleReporting(false);
}
