using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Services;

/// <summary>
/// The ad manager: banner, interstitial, rewarded and app-open ads. The fight asks nothing of it; it holds its
/// place and its <see cref="Instance"/> until the services layer gives it its operations.
/// </summary>
public sealed class OVAdManager : Component
{
    /// <summary>The live ad manager.</summary>
    public static OVAdManager? Instance;

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);
}
