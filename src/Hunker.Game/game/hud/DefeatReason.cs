using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Flow;

namespace Hunker.Game.Hud;

/// <summary>
/// Says on the defeat panel why the level was lost: the soldier was shot down, or the countdown ran out (the
/// same event announces both; a run-out leaves the soldier standing with health to spare).
/// </summary>
public sealed class DefeatReason : Component
{
    /// <summary>Shown after a death by damage.</summary>
    public const string TakenDownText = "You were taken down.";

    /// <summary>Shown when the countdown ran out.</summary>
    public const string TimeUpText = "Time ran out.";

    /// <summary>The panel's line that gives the reason.</summary>
    public Label? label;

    /// <summary>Listens for the defeat on the live hub.</summary>
    protected override void Start() => EventManager.Instance?.OnPlayerDied.AddListener(this, Explain);

    private void Explain()
    {
        if (label is not null)
        {
            label.Text = Player.Instance is { IsAlive: true, currentHealth: > 0f } ? TimeUpText : TakenDownText;
        }
    }
}
