namespace Hunker.EndToEnd.Tests.Support;

/// <summary>What a test shows when a run of the game went wrong.</summary>
public static class GameRun
{
    /// <summary>The longest a run of a few seconds of play may take, start-up and exit included, on a busy machine.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);

    /// <summary>The outcome of a run and the end of the debug log in <paramref name="dataDirectory"/>.</summary>
    public static string Explain(ProcessOutcome outcome, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var log = Path.Combine(dataDirectory, "debug.log");
        var text = File.Exists(log) ? File.ReadAllText(log) : "(no debug.log)";
        return outcome.Describe() + "\n--- debug.log (tail) ---\n" + (text.Length <= 4000 ? text : "…" + text[^4000..]);
    }
}
