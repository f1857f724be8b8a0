namespace Hunker.Game.Services;

/// <summary>
/// The menu's privacy panel. The toggle changes only what the panel shows; closing with saving stores a
/// changed consent, sets reporting from it and raises <see cref="OVEventManager.ConsentStatusChanged"/>.
/// </summary>
public sealed class MenuPrivacyPolicy : PrivacyPolicyBase
{
    /// <summary>Shows <paramref name="value"/> on the panel's toggle; nothing is stored.</summary>
    public void ToggleConsent(bool value) => PolicyEnabledButton.SetActive(value);

    /// <summary>
    /// Closes the panel. With <paramref name="saveSettings"/> true and a toggle that differs from the stored
    /// consent, the toggle's value is stored, reporting follows it and the consent change is announced; false
    /// discards the toggle (the next opening shows the stored consent again).
    /// </summary>
    public void CloseMenuPolicy(bool saveSettings)
    {
        var shown = PolicyEnabledButton.ActiveSelf;
        if (saveSettings && hasConsent != shown)
        {
            hasConsent = shown;
            ToggleReporting(hasConsent);
            if (OVEventManager.Instance is { IsAlive: true } services)
            {
                services.ConsentStatusChanged.Invoke();
            }
            else
            {
                Runtime.Log.Warning("The privacy panel found no services hub to announce the consent change.");
            }
        }

        PolicyPanel.SetActive(false);
    }
}
