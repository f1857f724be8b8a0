using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Services;

/// <summary>
/// The analytics manager: level progression and ad events. The fight asks nothing of it; it holds its place
/// and its <see cref="Instance"/> until the services layer gives it its operations.
/// </summary>
public sealed class OVGAManager : Component
{
    /// <summary>The live analytics manager.</summary>
    public static OVGAManager? Instance;

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);
}
