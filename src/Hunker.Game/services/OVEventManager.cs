using Hunker.Engine.Events;
using Hunker.Engine.Objects;
using Hunker.Engine.Scenes;
using Hunker.Game.Core;

namespace Hunker.Game.Services;

/// <summary>
/// The services event hub: the named events through which the services components and the main menu reach each
/// other without holding references. Listeners run in the order they were added; those whose component has been
/// destroyed are skipped.
/// </summary>
public sealed class OVEventManager : Component
{
    /// <summary>The live services hub.</summary>
    public static OVEventManager? Instance;

    /// <summary>The services may start (consent answered now or on an earlier run).</summary>
    public GameEvent InitializeServices = new();

    /// <summary>The ad SDK finished its initialisation.</summary>
    public GameEvent AdSdkLoaded = new();

    /// <summary>The analytics SDK is ready.</summary>
    public GameEvent AnalyticsSdkLoaded = new();

    /// <summary>Both SDKs are ready and the next scene is about to be shown.</summary>
    public GameEvent AllSDKsLoaded = new();

    /// <summary>The player saved a changed consent in the menu's privacy panel.</summary>
    public GameEvent ConsentStatusChanged = new();

    /// <summary>Shows the privacy panel of the current scene (first run, or the menu's privacy button).</summary>
    public GameEvent OpenPrivacyPolicy = new();

    /// <summary>Shows the splash screen for the given number of seconds (before an app-open ad).</summary>
    public FloatEvent ShowSplashScreenForInterval = new();

    /// <summary>Shows the splash screen at start and loads the next scene behind it.</summary>
    public GameEvent ShowSplashScreenAtStart = new();

    /// <inheritdoc />
    protected override void Awake()
    {
        Instances.Claim(ref Instance, this);
        Runtime.Scenes.SceneUnloaded += DropListenersOfUnloadedScene;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Runtime.Scenes.SceneUnloaded -= DropListenersOfUnloadedScene;
        Instances.Release(ref Instance, this);
    }

    // The hub outlives the scenes whose components listen on it (the splash screen's, the menu's privacy panel):
    // their listeners are dropped once their scene is unloaded, as events such as the SDKs' start are raised once.
    private void DropListenersOfUnloadedScene(Scene unloaded)
    {
        InitializeServices.RemoveDeadListeners();
        AdSdkLoaded.RemoveDeadListeners();
        AnalyticsSdkLoaded.RemoveDeadListeners();
        AllSDKsLoaded.RemoveDeadListeners();
        ConsentStatusChanged.RemoveDeadListeners();
        OpenPrivacyPolicy.RemoveDeadListeners();
        ShowSplashScreenForInterval.RemoveDeadListeners();
        ShowSplashScreenAtStart.RemoveDeadListeners();
    }
}
