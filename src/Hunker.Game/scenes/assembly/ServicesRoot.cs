using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Meta;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The game's persistent object: the game event hub first, then the coins keeper (whose listeners go on that
/// hub on its first frame, before any gameplay scene's) and the player's record, then the line that shows on every screen while
/// progress cannot be saved. The services layer keeps its own persistent object.
/// The first one created survives every scene load; a copy met in a later scene removes itself at once, so
/// none of its managers wakes and the first hub stays the one every scene raises its events on.
/// </summary>
public sealed class ServicesRoot : Component
{
    /// <summary>Name of the persistent object.</summary>
    public const string ObjectName = "Game Services";

    /// <summary>The live services object.</summary>
    public static ServicesRoot? Instance;

    /// <summary>Creates the services object (or its copy, which removes itself when one is live).</summary>
    public static SceneObject Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = runtime.CreateObject(ObjectName);

        // Added first, so it decides before the managers on the same object wake.
        obj.AddComponent<ServicesRoot>();
        obj.AddComponent<EventManager>();
        obj.AddComponent<CoinsManager>();
        obj.AddComponent<PlayerRecord>();
        obj.AddComponent<SaveWarning>();
        return obj;
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.ClaimPersistent(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);
}
