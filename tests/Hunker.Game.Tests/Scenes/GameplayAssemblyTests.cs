/*
 * Plays the gameplay scene in a harness: each test gets its own instance, loaded at the first
 * level by the constructor and shut down by Dispose. The tests act through UI widgets, the
 * managers' static instances and stepped frames, then read the state that results. Those that need
 * the soldier in position first wait for acceptInput, as the run to cover comes before it. Helpers
 * at the end of the class find component positions and test what the camera sees.
 */
using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Bot;
using Hunker.Game.Hud;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Scenes;

public sealed class GameplayAssemblyTests : IDisposable
{
    private readonly GameHarness _game = new();

    public GameplayAssemblyTests()
    {
        // The level index is zero-based and stored before the load, so the scene opens on what the
        // reports and the HUD call Level 1.
        _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        _game.Load(GameScenes.GameplayIndex);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_player_object_carries_the_fire_control_before_the_player_and_the_managers_are_live()
    {
        var components = Player.Instance!.Owner.Components;
        // The order in the component list is what counts here, not just that both are present.
        Assert.True(IndexOf<PlayerShoot>(components) < IndexOf<Player>(components));
        Assert.NotNull(LoadoutUI.Instance);
        Assert.NotNull(UIManager.Instance);
        Assert.NotNull(Game.Meta.SoundManager.Instance);
        Assert.NotNull(Pool.Instance);
        Assert.Equal(
            EnemyManager.Instance!.enemies.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            UIManager.Instance!.enemyCountText!.Text);
    }

    [Fact]
    public void A_win_is_reported_under_the_level_just_played_and_the_victory_panel_moves_on_to_the_next()
    {
        var ui = _game.Runtime.UI;
        _game.Until(() => PlayerShoot.Instance!.acceptInput, 300, "the run to cover");
        // The loop runs over a copy, so a kill that changes the enemies list cannot break the
        // enumeration.
        foreach (var enemy in EnemyManager.Instance!.enemies.ToArray())
        {
            enemy.TakeDamage(10_000f);
        }

        _game.Frames(2);
        Assert.Equal(["start: Level 1", "complete: Level 1"], OVGAManager.Instance!.Reports);
        Assert.True(ui.IsShown(AutoplayBot.NextLevelButtonName));
        // The click is tried only if the button still counts as shown; the check passes when it is
        // hidden or when the click does not land.
        Assert.False(ui.IsShown(GameScenes.FireButtonName) && ui.Click(GameScenes.FireButtonName), "the backdrop covers the fire control");

        Assert.True(ui.Click(AutoplayBot.NextLevelButtonName));
        _game.Frames(2);
        // Only the last report is read, as the earlier ones were checked before the click.
        Assert.Equal("start: Level 2", OVGAManager.Instance.Reports[^1]);
        Assert.Equal("Level 2", UIManager.Instance!.levelText!.Text);
        Assert.False(ui.IsShown(AutoplayBot.NextLevelButtonName));
    }

    [Fact]
    public void Only_the_level_in_play_has_its_scenery_and_the_one_before_lets_it_go_on_next_level()
    {
        var levels = LevelsManager.Instance!.Levels;
        // The result holds the indexes of levels with living scenery, so [0] here and [1] after
        // the move mean exactly one level has it each time.
        Assert.Equal([0], WithScenery(levels));

        foreach (var enemy in EnemyManager.Instance!.enemies.ToArray())
        {
            enemy.TakeDamage(10_000f);
        }

        _game.Frames(2);
        Assert.True(_game.Runtime.UI.Click(AutoplayBot.NextLevelButtonName));
        // The old scenery has these two frames to go; it need not vanish within the click itself.
        _game.Frames(2);
        Assert.Equal([1], WithScenery(levels));

        // The new level is fought over its own scenery: the walkable surface was built from its floor and covers.
        var environment = levels[1].Transform.Find(LevelBuilder.EnvironmentName)!;
        var surface = _game.Runtime.Navigation.Surface!;
        // The two checks work as a pair: a surface left over from the first level, or one that
        // ignored the covers, could not be relied on to give both answers.
        Assert.True(surface.IsWalkable(levels[1].Transform.Find(LevelBuilder.PlayerCoverName)!.Position));
        Assert.False(surface.IsWalkable(environment.Find("Cover 1")!.Position));

        // An environment that is still found but whose owner is no longer alive counts as gone.
        static int[] WithScenery(IReadOnlyList<Engine.Objects.SceneObject> all) =>
            [.. Enumerable.Range(0, all.Count).Where(i => all[i].Transform.Find(LevelBuilder.EnvironmentName) is { Owner.IsAlive: true })];
    }

    [Fact]
    public void Holding_the_fire_control_stands_the_soldier_up_and_letting_go_drops_him_into_cover()
    {
        var ui = _game.Runtime.UI;
        _game.Until(() => PlayerShoot.Instance!.acceptInput, 300, "the run to cover");
        // The collider stands for the stance throughout this test: off while he is in cover, on
        // while the control is held.
        Assert.False(Player.Instance!.col.Enabled);

        Assert.True(ui.Hold(GameScenes.FireButtonName));
        _game.Frames(2);
        Assert.True(Player.Instance.col.Enabled);

        Assert.True(ui.Release(GameScenes.FireButtonName));
        _game.Frames(2);
        Assert.False(Player.Instance.col.Enabled);
    }

    [Fact]
    public void When_the_time_runs_out_with_the_control_held_the_fight_stops_under_the_defeat_panel_until_the_revive()
    {
        var ui = _game.Runtime.UI;
        _game.Until(() => PlayerShoot.Instance!.acceptInput, 300, "the run to cover");
        var shoot = PlayerShoot.Instance!;
        var hud = UIManager.Instance!;
        var enemies = EnemyManager.Instance!.enemies;

        // Nobody can be hurt, so the level lasts until its time runs out.
        foreach (var weapon in shoot.weapons.Concat(enemies.Select(e => e.weapon)))
        {
            weapon.weaponData.damage = 0f;
        }

        Assert.True(ui.Hold(GameScenes.FireButtonName));
        // The limit is the level's time plus two, times sixty, so the wait outlasts the level's
        // own clock.
        _game.Until(() => hud.EndPanelOpen, (LevelsManager.Instance!.levelTime + 2) * 60, "the time runs out");
        Assert.True(hud.endPanelDefeat!.ActiveSelf);
        Assert.True(shoot.ShotsFired > 0);
        // Bullets still in flight must be back in the pool, inactive, by the time the panel is
        // open.
        Assert.DoesNotContain(Pool.Instance!.pooledItems, b => b.ActiveSelf && b.CompareTag(Pool.BulletTag));

        // Under the panel: the soldier lets go and takes cover, a new press is ignored, and no enemy fires.
        var shots = shoot.ShotsFired;
        // The control has not been released since the Hold above, so this also covers a press that
        // lasts into the defeat.
        Assert.Equal(0, EnemyShotsOver(300));
        // Calling Shoot directly goes past the widget, so the refusal must come from the fire
        // control itself and not from the panel lying over the button.
        shoot.Shoot(true);
        Assert.Equal(0, EnemyShotsOver(300));
        Assert.Equal(shots, shoot.ShotsFired);
        Assert.False(Player.Instance!.col.Enabled);
        Assert.True(Player.Instance.anim.GetBool("Crouch"));
        Assert.DoesNotContain(OVGAManager.Instance!.Reports, r => r.StartsWith("complete", StringComparison.Ordinal));

        // The revive resumes the fight: enemies fire again and a new press fires.
        hud.ContinuePlayResults(true);
        Assert.True(EnemyShotsOver(600) > 0);
        // The hold from before the defeat is ended first, so that the next Hold is a new press.
        ui.Release(GameScenes.FireButtonName);
        Assert.True(ui.Hold(GameScenes.FireButtonName));
        _game.Until(() => shoot.ShotsFired > shots, 120, "a shot after the revive");
    }

    // Shots the enemies fire over the next frames (each enemy counts the shots of its present burst).
    private int EnemyShotsOver(int frames)
    {
        var enemies = EnemyManager.Instance!.enemies;
        // The counts are matched to enemies by index, so this relies on the list keeping its
        // length and order while the frames run.
        var last = enemies.Select(e => e.ShotsFired).ToArray();
        var fired = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            _game.Frames(1);
            for (var i = 0; i < enemies.Count; i++)
            {
                // A counter that drops back for a new burst adds nothing instead of a negative
                // number: readings of 3, 0, 1 add 0 and then 1. Sampling after every frame keeps
                // shots from being lost between bursts.
                fired += Math.Max(enemies[i].ShotsFired - last[i], 0);
                last[i] = enemies[i].ShotsFired;
            }
        }

        return fired;
    }

    [Fact]
    public void At_every_level_start_the_camera_looks_over_the_cover_at_every_enemy_cover_point_and_the_spawn()
    {
        var levels = LevelsManager.Instance!;
        var camera = _game.Runtime.MainCamera!;
        for (var i = 0; i < levels.Levels.Count; i++)
        {
            // The index is stored first because PlayNextLevel starts the level it names. No frame
            // runs afterwards, so the camera must already be in place when that call returns.
            _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, i);
            levels.PlayNextLevel();
            var cover = levels.currentLevel.FindChild(LevelCamera.CoverPointName)!.Transform.Position;
            var eye = camera.Transform.Position;
            // The field stretches towards +z, so behind the cover means a smaller z; the eye must
            // also be more than 2 units above it.
            Assert.True(eye.Y > cover.Y + 2f && eye.Z < cover.Z, $"level {i + 1}: the camera at {eye} is not above and behind {cover}");

            var points = levels.currentLevel.FindChild(EnemyManager.CoverPositionsName)!;
            for (var c = 0; c < points.ChildCount; c++)
            {
                AssertInView(camera, points.GetChild(c).Transform.Position, $"level {i + 1}, cover point {c}");
            }

            AssertInView(camera, LevelLayout.EnemySpawn, $"level {i + 1}, the enemy spawn");
        }
    }

    // Both the feet and the head of a soldier standing at the point are inside the picture (16:9).
    private static void AssertInView(Camera camera, Vector3 point, string what)
    {
        // FieldOfView is the full vertical angle in degrees, so PI / 360 both halves it and turns
        // it into radians. The width scales the tangent, not the angle: 60 degrees gives a half
        // height of 30 degrees and a half width of about 45.7.
        var halfV = camera.FieldOfView * MathF.PI / 360f;
        var halfH = MathF.Atan(MathF.Tan(halfV) * 16f / 9f);
        foreach (var height in new[] { 0f, 1.8f })
        {
            // In the camera's own space +z points forward, so X and Y over Z give the angles off
            // its axis. A point with Z at or below zero is rejected first.
            var local = camera.Transform.InverseTransformPoint(point + new Vector3(0f, height, 0f));
            Assert.True(local.Z > 0f, $"{what} is behind the camera");
            Assert.True(MathF.Abs(MathF.Atan2(local.X, local.Z)) < halfH && MathF.Abs(MathF.Atan2(local.Y, local.Z)) < halfV, $"{what} is out of view ({local})");
        }
    }

    /// <summary>
    /// Returns the position of the first component that is a T, derived types included, or -1 if
    /// there is none.
    /// </summary>
    private static int IndexOf<T>(IReadOnlyList<Engine.Objects.Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T)
            {
                return i;
            }
        }

        return -1;
    }
}
