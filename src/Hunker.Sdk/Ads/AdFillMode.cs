namespace Hunker.Sdk.Ads;

/// <summary>How a simulated ad network answers load requests.</summary>
public enum AdFillMode
{
    /// <summary>Every load succeeds.</summary>
    Fill,

    /// <summary>Every load fails with <see cref="AdErrorCode.NoFill"/>.</summary>
    NoFill,

    /// <summary>Loads succeed or fail at random, from a seeded source, about half of them failing.</summary>
    Flaky,
}
