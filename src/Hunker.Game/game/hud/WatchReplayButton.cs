using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Hud;

/// <summary>
/// On an end panel: shows its "Watch replay" button while the panel is up and the program has a recording of the
/// level to offer, and passes the button's press on to the offer.
/// </summary>
public sealed class WatchReplayButton : Component
{
    /// <summary>The button's object.</summary>
    public SceneObject? button;

    /// <summary>The button's press: watch the last level.</summary>
    public void Watch()
    {
        if (Instances.IsLive(ReplayOffer.Instance) && ReplayOffer.Instance!.IsAvailable())
        {
            ReplayOffer.Instance.Watch();
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => Refresh();

    /// <inheritdoc />
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var shown = Instances.IsLive(ReplayOffer.Instance) && ReplayOffer.Instance!.IsAvailable();
        if (button is not null && button.ActiveSelf != shown)
        {
            button.SetActive(shown);
        }
    }
}
