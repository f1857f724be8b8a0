namespace Hunker.Engine.Platform;

/// <summary>
/// The switches of the engine's built-in usage analytics. Only the settings live here: the game turns them
/// on and off as the player's privacy choices require. The engine itself collects and sends nothing.
/// </summary>
public sealed class UsageReporting
{
    /// <summary>Whether usage reporting starts with the application.</summary>
    public bool InitializeOnStartup { get; set; } = true;

    /// <summary>Whether usage data is collected at all.</summary>
    public bool CollectionEnabled { get; set; } = true;

    /// <summary>Whether performance figures are reported.</summary>
    public bool PerformanceReporting { get; set; } = true;

    /// <summary>Whether tracking of the user is limited.</summary>
    public bool LimitUserTracking { get; set; }

    /// <summary>Whether device statistics are reported.</summary>
    public bool DeviceStatistics { get; set; } = true;
}
