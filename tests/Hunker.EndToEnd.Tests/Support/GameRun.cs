namespace Hunker.EndToEnd.Tests.Support;

/// <summary>What a test shows when a run of the game went wrong.</summary>
public static class GameRun
{
    /// <summary>The longest a run of a few seconds of play may take, start-up and exit included, on a busy machine.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);

    /// <summary>
    /// The most managed memory a frame of steady play may average in a run's report
    /// (<c>steadyAllocBytesPerFrame</c>): far below the smallest object (24 bytes), so an allocation made in
    /// every frame, or even in every fourth, cannot hide under it, while a one-off of the runtime's own (a
    /// type first met in play) spread over the frames of a short run on a slow machine still passes.
    /// </summary>
    public const double SteadyAllocMargin = 4.0;

    /// <summary>The outcome of a run and the end of the debug log in <paramref name="dataDirectory"/>.</summary>
    public static string Explain(ProcessOutcome outcome, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var log = Path.Combine(dataDirectory, "debug.log");
        var text = File.Exists(log) ? File.ReadAllText(log) : "(no debug.log)";
        return outcome.Describe() + "\n--- debug.log (tail) ---\n" + (text.Length <= 4000 ? text : "…" + text[^4000..]);
    }
}
