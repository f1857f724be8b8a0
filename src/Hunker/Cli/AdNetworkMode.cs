namespace Hunker.Cli;

/// <summary>How the simulated ad network behaves for the run, chosen with <c>--ads</c>.</summary>
public enum AdNetworkMode
{
    /// <summary>Every request is filled: <c>--ads fill</c> (the default).</summary>
    Fill,

    /// <summary>No request is ever filled: <c>--ads nofill</c>.</summary>
    NoFill,

    /// <summary>Requests are filled or not, at random from the run's seed: <c>--ads flaky</c>.</summary>
    Flaky,
}
