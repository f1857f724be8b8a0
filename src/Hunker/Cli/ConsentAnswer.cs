namespace Hunker.Cli;

/// <summary>The answer to the first-run privacy question given with <c>--consent</c>.</summary>
public enum ConsentAnswer
{
    /// <summary>The player agrees: <c>--consent yes</c>.</summary>
    Yes,

    /// <summary>The player declines: <c>--consent no</c>.</summary>
    No,
}
