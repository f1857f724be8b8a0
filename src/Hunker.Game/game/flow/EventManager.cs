using Hunker.Engine.Events;
using Hunker.Engine.Objects;
using Hunker.Engine.Scenes;
using Hunker.Game.Core;

namespace Hunker.Game.Flow;

/// <summary>
/// The game event hub: the gameplay scene announces through it what happens in a level. It has no logic of
/// its own; raisers invoke its events and listeners register on them. It lives on the persistent services
/// object, so one hub serves the whole run.
/// </summary>
public sealed class EventManager : Component
{
    /// <summary>The live hub.</summary>
    public static EventManager? Instance;

    /// <summary>The last enemy of the level died.</summary>
    public GameEvent OnMissionComplete = new();

    /// <summary>The player gave up the level from the pause panel.</summary>
    public GameEvent OnMissionFail = new();

    /// <summary>The player died or the countdown ran out.</summary>
    public GameEvent OnPlayerDied = new();

    /// <summary>The player left the level (to the menu, or by restarting).</summary>
    public GameEvent OnMissionExit = new();

    /// <summary>Raised by nothing; kept for scene bindings.</summary>
    public GameEvent OnGamePaused = new();

    /// <summary>The next level has become active.</summary>
    public GameEvent OnNextLevel = new();

    /// <summary>The player was revived after a rewarded ad.</summary>
    public GameEvent OnContinueGameAfterAd = new();

    /// <summary>An enemy died.</summary>
    public GameEvent OnEnemyDied = new();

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

    // The hub outlives every gameplay scene: the listeners of a scene just unloaded are dropped now rather than
    // when each event is next raised (some, such as a revive, may never be), so the scene can leave memory.
    private void DropListenersOfUnloadedScene(Scene unloaded)
    {
        OnMissionComplete.RemoveDeadListeners();
        OnMissionFail.RemoveDeadListeners();
        OnPlayerDied.RemoveDeadListeners();
        OnMissionExit.RemoveDeadListeners();
        OnGamePaused.RemoveDeadListeners();
        OnNextLevel.RemoveDeadListeners();
        OnContinueGameAfterAd.RemoveDeadListeners();
        OnEnemyDied.RemoveDeadListeners();
    }
}
