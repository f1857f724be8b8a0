namespace Hunker.Engine.Platform;

/// <summary>A clock that shows whatever time it is set to; tests move it by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    /// <summary>Creates the clock showing <paramref name="now"/>.</summary>
    public ManualWallClock(DateTime now)
    {
        Now = now;
    }

    /// <summary>The time the clock shows; set it freely.</summary>
    public DateTime Now { get; set; }

    /// <summary>Moves the clock by <paramref name="amount"/> (backwards when negative).</summary>
    public void Advance(TimeSpan amount) => Now += amount;
}
