using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;
using Hunker.Game.Services;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds the publisher services' persistent object "RIDOZ": the bootstrap, the services hub, the ad manager
/// and the analytics manager, in that order. Every scene calls <see cref="Create"/> before anything else, so a
/// run that starts in any scene has the services. The first object made survives every scene load; a later
/// copy is destroyed by its bootstrap while it is created, before any of its components wakes.
/// </summary>
public static class ServicesBootstrap
{
    /// <summary>Name of the services' persistent object.</summary>
    public const string ObjectName = "RIDOZ";

    /// <summary>The template of the analytics SDK's own scene object, which the analytics manager spawns.</summary>
    public static ObjectTemplate AnalyticsTemplate { get; } =
        new(AnalyticsSdkComponent.ObjectName, static obj => obj.AddComponent<AnalyticsSdkComponent>());

    /// <summary>
    /// Creates the services object (or its copy, which destroys itself when the services are live). When no SDK
    /// host exists yet, the default one (<see cref="SdkHost.CreateDefault"/>) is made first. The object's
    /// components wake before this returns.
    /// </summary>
    /// <returns>The object made; a copy is already destroyed.</returns>
    public static SceneObject Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!Instances.IsLive(SdkHost.Instance))
        {
            SdkHost.CreateDefault(runtime);
        }

        return runtime.Build(ObjectName, null, static obj =>
        {
            // The bootstrap comes first: a copy destroys the whole object in its wake call, so none of the
            // managers below it wakes and the live ones keep their listeners.
            obj.AddComponent<RIDOZ>();
            obj.AddComponent<OVEventManager>();
            obj.AddComponent<OVAdManager>();
            obj.AddComponent<OVGAManager>().AnalyticsTemplate = AnalyticsTemplate;
        });
    }
}
