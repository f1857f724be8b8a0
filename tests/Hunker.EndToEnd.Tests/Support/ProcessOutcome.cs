using System.Text;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>How a child process ended: its exit code, what it printed, and whether it had to be killed.</summary>
public sealed record ProcessOutcome(int ExitCode, string Stdout, string Stderr, bool TimedOut, TimeSpan Elapsed)
{
    /// <summary>The non-empty lines the process printed on standard error.</summary>
    public IReadOnlyList<string> StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A summary for assertion messages: exit code, time, and the tail of both streams.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(TimedOut ? "killed after the timeout" : $"exit code {ExitCode}")
            .Append($" after {Elapsed.TotalSeconds:0.0} s");
        text.Append("\n--- stdout (tail) ---\n").Append(Tail(Stdout));
        text.Append("\n--- stderr (tail) ---\n").Append(Tail(Stderr));
        return text.ToString();
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : "…" + text[^4000..];
}
