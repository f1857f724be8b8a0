/*
 * Checks how LevelsManager picks the live level from stored progress, advances that progress on a
 * win and moves to the next level. Most tests store keys first, load the gameplay scene, then
 * raise OnMissionComplete by hand and call PlayNextLevel. CurrentLevel is the index to play and
 * Level the highest one unlocked, both counted from 0. The last test loads the scene twice to see
 * which objects and listeners survive.
 */
using Hunker.Engine.Navigation;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Flow;

public sealed class LevelsManagerTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read through Instance on each use, because a scene load replaces the manager and a kept
    /// reference would point to the destroyed one.
    /// </summary>
    private LevelsManager Manager => LevelsManager.Instance!;

    private EventManager Hub => EventManager.Instance!;

    private int LevelCount => _game.Content.Levels.Count;

    [Fact]
    public void With_no_stored_keys_the_first_level_is_live_alone_with_its_time_and_surface()
    {
        _game.Load(GameScenes.GameplayIndex);

        Assert.Equal(0, Manager.CurrentIndex);
        Assert.Same(Manager.Levels[0], Manager.currentLevel);
        Assert.Equal(_game.Content.Levels[0].Time, Manager.levelTime);
        Assert.Equal([true, false, false], Manager.Levels.Take(3).Select(l => l.ActiveSelf));
        // Each child of the levels parent counts as a level, so nothing else may be placed under
        // it.
        Assert.Equal(Manager.levelsParent.ChildCount, Manager.Levels.Count);
        Assert.NotNull(_game.Runtime.Navigation.Surface);
        // Loading the scene only reads progress; the key is first written by a win.
        Assert.False(_game.Runtime.Prefs.HasKey(PrefKeys.Level));
    }

    [Theory]
    [InlineData(0, 0, 1, 1)] // completing level k while "Level" is k unlocks k + 1
    [InlineData(1, 1, 2, 2)]
    [InlineData(0, 2, 1, 2)] // replaying an earlier level leaves "Level" alone
    [InlineData(1, 2, 2, 2)]
    public void Completing_a_level_advances_the_stored_progress(int current, int unlocked, int expectedCurrent, int expectedLevel)
    {
        // Both keys are stored before the load, since that is when the manager chooses its level.
        _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, current);
        _game.Runtime.Prefs.SetInt(PrefKeys.Level, unlocked);
        _game.Load(GameScenes.GameplayIndex);

        Hub.OnMissionComplete.Invoke();

        // CurrentLevel goes up by one in each case, while Level moves only if the level won was
        // the newest: from 0 and 2 the result is 1 and 2.
        Assert.Equal(expectedCurrent, _game.Runtime.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(expectedLevel, _game.Runtime.Prefs.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void A_second_mission_complete_in_the_same_level_advances_nothing()
    {
        _game.Load(GameScenes.GameplayIndex);

        Hub.OnMissionComplete.Invoke();
        // Raised again with no frame between, so the guard cannot depend on a later update.
        Hub.OnMissionComplete.Invoke();
        _game.Frames(1);

        Assert.Equal(1, _game.Runtime.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(1, _game.Runtime.Prefs.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void Play_next_level_restores_speed_switches_in_place_and_registers_the_increment_again()
    {
        _game.Load(GameScenes.GameplayIndex);
        var scene = _game.Runtime.Scenes.ActiveScene;
        Hub.OnMissionComplete.Invoke();
        // Stopped by hand, so that the speed of 1 below can only come from PlayNextLevel.
        _game.Runtime.Time.TimeScale = 0f;

        Manager.PlayNextLevel();
        _game.Frames(1);

        Assert.Equal(1f, _game.Runtime.Time.TimeScale);
        // The same scene object shows that the level was switched without a scene load.
        Assert.Same(scene, _game.Runtime.Scenes.ActiveScene);
        Assert.Equal(1, Manager.CurrentIndex);
        Assert.Equal(_game.Content.Levels[1].Time, Manager.levelTime);
        Assert.Single(Manager.Levels, l => l.ActiveSelf);
        Assert.True(Manager.Levels[1].ActiveSelf);

        // The win of the new level advances the progress again, once.
        Hub.OnMissionComplete.Invoke();
        // The second raise must be ignored in the new level as well: the key goes from 1 to 2, not
        // to 3.
        Hub.OnMissionComplete.Invoke();
        Assert.Equal(2, _game.Runtime.Prefs.GetInt(PrefKeys.CurrentLevel));
    }

    [Fact]
    public void The_new_levels_walkable_surface_is_in_place_before_next_level_is_raised()
    {
        _game.Load(GameScenes.GameplayIndex);
        Hub.OnMissionComplete.Invoke();
        var builds = _game.Runtime.Navigation.BuildCount;
        var seen = new List<(int Builds, bool AllReachable)>();
        var probe = _game.Runtime.CreateObject("Probe").AddComponent<ProbeListener>();
        // The state is sampled while the event is raised. Looking after PlayNextLevel returns
        // could not tell whether the surface was built before the listeners ran or after.
        Hub.OnNextLevel.AddListener(probe, () =>
        {
            var covers = Manager.currentLevel.FindChild(LevelBuilder.CoverPositionsName)!;
            var path = new NavPath();
            var reachable = Enumerable.Range(0, covers.ChildCount)
                .All(i => _game.Runtime.Navigation.FindPath(LevelLayout.EnemySpawn, covers.GetChild(i).Transform.Position, path));
            seen.Add((_game.Runtime.Navigation.BuildCount, reachable));
        });

        Manager.PlayNextLevel();

        var (buildsAtRaise, allReachable) = Assert.Single(seen);
        // Exactly one build per change of level, already done when the listeners hear of it.
        Assert.Equal(builds + 1, buildsAtRaise);
        Assert.True(allReachable);

        // The surface is the new level's: the first level's cover objects no longer block it.
        var oldCover = _game.Content.Levels[0].Covers[0].Position - new System.Numerics.Vector3(0, 0, LevelLayout.CoverObjectOffset);
        var newLevelBlocks = _game.Content.Levels[1].Covers.Any(c => System.Numerics.Vector3.Distance(c.Position, oldCover) < 3f);
        // A new cover point less than 3 units away may block the same ground, so the check is made
        // only where none is that near.
        if (!newLevelBlocks)
        {
            Assert.True(_game.Runtime.Navigation.Surface!.IsWalkable(oldCover));
        }
    }

    [Fact]
    public void After_the_last_level_the_scene_plays_the_last_level_and_next_level_leaves_for_the_menu()
    {
        // One past the last index, as a win of the last level leaves it. The manager falls back to
        // the last level instead of failing.
        _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, LevelCount);
        _game.Load(GameScenes.GameplayIndex);
        Assert.Equal(LevelCount - 1, Manager.CurrentIndex);

        var raised = 0;
        var probe = _game.Runtime.CreateObject("Probe").AddComponent<ProbeListener>();
        Hub.OnNextLevel.AddListener(probe, () => raised++);
        Hub.OnMissionComplete.Invoke();
        _game.Runtime.Time.TimeScale = 0f;
        Manager.PlayNextLevel();
        // The scene change takes effect in a frame, so the menu is active only after this step.
        _game.Frames(1);

        Assert.Equal(0, raised);
        Assert.Equal(GameScenes.Menu, _game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1f, _game.Runtime.Time.TimeScale);
        // The win still adds one although no further level exists, so readers of the key must
        // accept values beyond the last index.
        Assert.Equal(LevelCount + 1, _game.Runtime.Prefs.GetInt(PrefKeys.CurrentLevel));
    }

    [Fact]
    public void A_restart_skips_the_old_scenes_listeners_and_keeps_the_persistent_hub()
    {
        _game.Load(GameScenes.GameplayIndex);
        var hub = Hub;
        var firstManager = Manager;
        var persistentCalls = 0;
        // Placed on the hub's own object so that it survives the load together with the hub.
        var keeper = hub.Owner.AddComponent<ProbeListener>();
        hub.OnMissionComplete.AddListener(keeper, () => persistentCalls++);

        _game.Load(GameScenes.GameplayIndex);

        Assert.Same(hub, EventManager.Instance);
        Assert.True(hub.IsAlive);
        Assert.False(firstManager.IsAlive);
        Assert.NotSame(firstManager, Manager);
        // One of each persistent object: the reloaded scene's copies removed themselves.
        Assert.Equal(
            ["Game Services", "RIDOZ", "SDK Host"],
            _game.Runtime.Scenes.PersistentScene.Roots.Select(r => r.Name).Order(StringComparer.Ordinal));

        // If the destroyed manager's listener still ran, the key would end at 2 instead of 1.
        hub.OnMissionComplete.Invoke();
        Assert.Equal(1, persistentCalls);

        // Only the new scene's manager advanced the progress.
        Assert.Equal(1, _game.Runtime.Prefs.GetInt(PrefKeys.CurrentLevel));
    }

    /// <summary>
    /// An empty component that gives listeners a live owner, since those of a destroyed owner are
    /// skipped.
    /// </summary>
    private sealed class ProbeListener : Engine.Objects.Component
    {
    }
}
