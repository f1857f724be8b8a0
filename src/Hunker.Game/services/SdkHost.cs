using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;

namespace Hunker.Game.Services;

/// <summary>
/// The persistent object "SDK Host" that holds the ad SDK and the analytics SDK of the run. The services reach
/// the SDKs only through <see cref="Instance"/>. When the ad SDK is a <see cref="SimulatedAdNetwork"/>, the
/// host drives it every frame with the frame's unscaled time, so ads count down and deliver their
/// notifications while the game's time scale is 0.
/// </summary>
/// <remarks>
/// The program makes the host with <see cref="Create"/> before the first scene, so it is the first object
/// updated in each frame and the network's notifications of a frame reach the game in that same frame. When
/// no host was made (tests), the services bootstrap makes <see cref="CreateDefault"/>.
/// </remarks>
public sealed class SdkHost : Component
{
    /// <summary>Name of the host's object.</summary>
    public const string ObjectName = "SDK Host";

    /// <summary>The live host, or null before one was made.</summary>
    public static SdkHost? Instance;

    private SimulatedAdNetwork? _network;

    /// <summary>The ad SDK.</summary>
    public IAdSdk AdSdk { get; private set; } = null!;

    /// <summary>What the ad SDK puts on the screen, when it draws in the game's window; null when it does not.</summary>
    public IAdScreen? AdScreen { get; private set; }

    /// <summary>The analytics SDK.</summary>
    public IAnalyticsSdk Analytics { get; private set; } = null!;

    /// <summary>The simulated network the host drives each frame, or null when the ad SDK is not one.</summary>
    public SimulatedAdNetwork? Network => _network;

    /// <summary>
    /// Makes the live host over the given SDKs, kept alive across scene loads. Call it once, before the first
    /// scene is loaded.
    /// </summary>
    /// <exception cref="InvalidOperationException">A live host exists already.</exception>
    public static SdkHost Create(GameRuntime runtime, IAdSdk ads, IAdScreen? screen, IAnalyticsSdk analytics)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(analytics);
        if (Instances.IsLive(Instance))
        {
            throw new InvalidOperationException("The SDK host exists already; it is made once per run.");
        }

        SdkHost? host = null;
        runtime.Build(ObjectName, null, obj =>
        {
            // The SDKs are in place before the host wakes.
            host = obj.AddComponent<SdkHost>();
            host.AdSdk = ads;
            host.AdScreen = screen;
            host.Analytics = analytics;
            host._network = ads as SimulatedAdNetwork;
        });
        return host!;
    }

    /// <summary>
    /// Makes the host that tests and a run without a program-made host use: a simulated ad network with the
    /// default options (every load fills, so no random draw is ever made), which is also the ad screen, and an
    /// analytics SDK that records its calls in memory.
    /// </summary>
    /// <exception cref="InvalidOperationException">A live host exists already.</exception>
    public static SdkHost CreateDefault(GameRuntime runtime)
    {
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions());
        return Create(runtime, network, network, new RecordingAnalyticsSdk());
    }

    /// <summary>Called when the host is created: it becomes the instance and outlives scene loads.</summary>
    protected override void Awake() => Instances.ClaimPersistent(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>Called every frame: advances the simulated network by the frame's unscaled time.</summary>
    protected override void Update() => _network?.Update(Time.UnscaledDeltaTime);
}
