using Hunker.Engine.Objects;
using Hunker.Sdk.Analytics;

namespace Hunker.Game.Services;

/// <summary>
/// The component of the analytics SDK's own scene object, which the analytics manager spawns when the player
/// has given consent and destroys when the consent is withdrawn. While the object exists it stands for the
/// running SDK and hands out the run's analytics SDK.
/// </summary>
public sealed class AnalyticsSdkComponent : Component
{
    /// <summary>Name of the SDK's scene object.</summary>
    public const string ObjectName = "Analytics SDK";

    /// <summary>The run's analytics SDK (that of <see cref="SdkHost.Instance"/>).</summary>
    public IAnalyticsSdk Sdk => SdkHost.Instance!.Analytics;
}
