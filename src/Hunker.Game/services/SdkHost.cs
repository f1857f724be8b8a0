using Hunker.Engine.Objects;
using Hunker.Game.Core;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;

namespace Hunker.Game.Services;

/// <summary>The ad and analytics SDKs the services use (being built).</summary>
public sealed class SdkHost : Component
{
    /// <summary>The live host.</summary>
    public static SdkHost? Instance;

    /// <summary>The ad SDK.</summary>
    public IAdSdk AdSdk { get; set; } = new SimulatedAdNetwork();

    /// <summary>What the ad SDK puts on screen, when it draws in the game's window.</summary>
    public IAdScreen? AdScreen { get; set; }

    /// <summary>The analytics SDK.</summary>
    public IAnalyticsSdk Analytics { get; set; } = new RecordingAnalyticsSdk();

    /// <inheritdoc />
    protected override void Awake() => Instances.ClaimPersistent(ref Instance, this);
}
