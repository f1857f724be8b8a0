using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Services;

/// <summary>The services bootstrap (being built): the settings of the services layer.</summary>
public sealed class RIDOZ : Component
{
    /// <summary>The live bootstrap.</summary>
    public static RIDOZ? Instance;

    /// <summary>The version of the services layer.</summary>
    public string ridoz_version = string.Empty;

    /// <summary>The analytics SDK's own scene object, once spawned.</summary>
    public SceneObject? AnalyticsObject;

    /// <summary>The services settings.</summary>
    public RIDOZ_Settings Settings { get; } = new();

    /// <summary>The services' look.</summary>
    public OVSDKUISettings UISettings { get; } = new();

    /// <inheritdoc />
    protected override void Awake() => Instances.ClaimPersistent(ref Instance, this);
}
