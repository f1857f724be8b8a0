using Hunker.Engine.Objects;
using Hunker.Game.Flow;

namespace Hunker.Game.Hud;

/// <summary>
/// The level countdown: it counts the level's time down in scaled game time (so it stands still at time scale 0,
/// under the pause and weapon choice panels) and, in a frame in which it reaches 0 or less, raises
/// <c>OnPlayerDied</c>. While an end panel is open it is held, refilled with the level's full time. The HUD
/// (<see cref="UIManager"/>) starts it, holds and releases it, and shows it.
/// </summary>
public sealed class LevelCountdown : Component
{
    private float _atHold;

    /// <summary>Seconds left on the countdown.</summary>
    public float SecondsLeft { get; set; }

    /// <summary>True while an end panel holds the countdown still.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// The seconds the level had left when it ended: while held, what stood on the countdown when it was held;
    /// otherwise the countdown now. Never below 0.
    /// </summary>
    public float SecondsLeftAtEnd => Held ? _atHold : Math.Max(SecondsLeft, 0f);

    /// <summary>Holds the countdown still, keeping what stood on it, and refills it with <paramref name="seconds"/>.</summary>
    public void Hold(float seconds)
    {
        _atHold = Math.Max(SecondsLeft, 0f);
        SecondsLeft = seconds;
        Held = true;
    }

    /// <summary>Lets the countdown run again (a revive, the next level).</summary>
    public void Release() => Held = false;

    /// <summary>Counts the frame's scaled time off, and raises <c>OnPlayerDied</c> when the time has run out.</summary>
    protected override void Update()
    {
        if (Held)
        {
            return;
        }

        SecondsLeft -= Time.DeltaTime;
        if (SecondsLeft <= 0f && EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnPlayerDied.Invoke();
        }
    }
}
