namespace Hunker.Hosting;

/// <summary>
/// What a run's frame loops have used so far, when it has more than one (the live game, a replay watched from
/// it, the live game again): loop seconds and levels ended, which its limits count; and the offer to watch.
/// </summary>
public sealed class RunSoFar
{
    /// <summary>Loop seconds run.</summary>
    public double Seconds { get; set; }

    /// <summary>Levels ended, won or lost.</summary>
    public int LevelsEnded { get; set; }

    /// <summary>The live game's offer to watch the last level, when it has one.</summary>
    public WatchOffer? Watch { get; set; }
}
