/*
 * Checks the player's own behaviour: pose, skin, damage, choice of target, turning, the run to
 * cover, revival and the change of level. Each test builds its own PlayerFixture and steps it at
 * 1/60 s, so frame counts translate directly into seconds. Some tests call the player's methods
 * and check the result without a frame in between, while the others let frames pass and then read
 * the animator, collider, position and fire control.
 */
using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Maths;
using Hunker.Game.Combat;

namespace Hunker.Game.Tests.Combat;

public sealed class PlayerTests
{
    /// <summary>
    /// Comparing all four bools as one tuple also proves that the others are off, which matters
    /// because several true bools would compete for the any-state transitions.
    /// </summary>
    private static (bool Crouch, bool Idle, bool Shoot, bool Run) Bools(Animator anim) =>
        (anim.GetBool("Crouch"), anim.GetBool("Idle"), anim.GetBool("Shoot"), anim.GetBool("Run"));

    [Fact]
    public void The_pose_runs_then_crouches_stands_to_fire_and_crouches_again_with_the_collider()
    {
        using var fx = new PlayerFixture();
        // Fire needs a target: with an empty roster he would stay crouched while the control is
        // held.
        fx.AddEnemy(new Vector3(0f, 0f, 20f), exposed: true);
        fx.Frames(1);

        // Running: the controller's initial state, no bool set, the collider as the skin was made.
        Assert.Equal("Run", fx.Anim.CurrentStateName);
        Assert.Equal((false, false, false, false), Bools(fx.Anim));
        Assert.True(fx.ColliderOn);

        fx.UntilInCover();
        Assert.Equal((true, false, false, false), Bools(fx.Anim));
        Assert.False(fx.ColliderOn);

        fx.Shoot.Shoot(true);
        // The pose follows the control on the next frame, well before the aiming time of 0.5 s is
        // over, so no shot is involved.
        fx.Frames(1);
        Assert.Equal((false, false, true, false), Bools(fx.Anim));
        Assert.True(fx.ColliderOn);

        fx.Shoot.Shoot(false);
        fx.Frames(1);
        Assert.Equal((true, false, false, false), Bools(fx.Anim));
        Assert.False(fx.ColliderOn);
    }

    /// <summary>
    /// No frame is stepped, so the skin must be settled by the time the fixture is built. There are
    /// two skins, which makes 1 the last valid index and 5 out of range.
    /// </summary>
    [Theory]
    [InlineData(0, "Skin 0")]
    [InlineData(1, "Skin 1")]
    [InlineData(5, "Skin 0")] // a stored index that names no skin falls back to the first
    public void The_stored_skin_is_worn_alone_and_its_collider_animator_and_weapons_are_used(int stored, string worn)
    {
        using var fx = new PlayerFixture(storedSkin: stored);

        var skin = Assert.Single(fx.Player.skins, s => s.ActiveSelf);
        Assert.Equal(worn, skin.Name);
        Assert.Same(skin, fx.Player.col.Owner);
        Assert.Same(skin, fx.Player.anim.Owner);
        // Both skins carry the same three definitions, so only the parent tells whose weapons were
        // taken.
        Assert.All(fx.Shoot.weapons, w => Assert.True(w.Transform.IsChildOf(skin.Transform)));
        Assert.Equal([0, 1, 2], fx.Shoot.weapons.Select(w => w.weaponData.index));
    }

    /// <summary>
    /// Health starts at 100 and is not clamped: 100 - 150 gives -50. A surviving hit of 30 leaves
    /// 70, which fills the bar to 70 / 100 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(30f, 70f, false)]
    [InlineData(100f, 0f, true)] // health exactly 0 is dead
    [InlineData(150f, -50f, true)]
    public void Damage_lowers_health_and_the_bar_and_death_raises_player_died_once_before_the_player_disappears(
        float damage, float health, bool dies)
    {
        using var fx = new PlayerFixture();
        fx.Frames(1);
        var activeWhenRaised = new List<bool>();
        // The list records two things: its length counts how often the event was raised, and each
        // value tells whether the player object was still active at that moment.
        fx.Hub.OnPlayerDied.AddListener(fx.Hub, () => activeWhenRaised.Add(fx.PlayerObject.ActiveSelf));
        var bar = fx.Player.healthUI!.healthBar;
        var overlay = fx.Player.hurtUI!.GetComponent<Animator>()!;

        fx.Player.TakeDamage(damage);

        Assert.Equal(health, fx.Player.currentHealth);
        Assert.Equal(Player.HurtStateName, overlay.CurrentStateName);
        if (dies)
        {
            Assert.Equal([true], activeWhenRaised);
            Assert.False(fx.PlayerObject.ActiveSelf);
            Assert.Equal(1f, bar.FillAmount); // the bar keeps its last fill

            // A dead player takes no more hits: the death is announced once.
            fx.Player.TakeDamage(10f);
            // Gives a late second announcement the chance to show up before the count is checked.
            fx.Frames(2);
            Assert.Single(activeWhenRaised);
            Assert.Equal(health, fx.Player.currentHealth);
        }
        else
        {
            Assert.Empty(activeWhenRaised);
            Assert.True(fx.PlayerObject.ActiveSelf);
            Assert.Equal(0.7f, bar.FillAmount, 5);
        }
    }

    [Theory]
    [InlineData(new[] { false, false, false }, 0)] // nobody exposed: the first of the roster
    [InlineData(new[] { true, false, false }, 0)]
    [InlineData(new[] { false, true, false }, 1)]
    [InlineData(new[] { true, false, true }, 2)] // two exposed: the later one in the roster
    [InlineData(new[] { false, true, true }, 2)]
    public void The_best_target_is_the_last_exposed_enemy_in_roster_order_or_else_the_first(bool[] exposed, int expected)
    {
        using var fx = new PlayerFixture();
        for (var i = 0; i < exposed.Length; i++)
        {
            // The nearest enemy is the last, so distance plays no part in the choice.
            fx.AddEnemy(new Vector3(0f, 0f, 30f - (5f * i)), exposed[i]);
        }

        // The call has two results, the returned transform and the fire control's currentTarget,
        // and they must name the same enemy. With exposure true, false, false the enemies stand at
        // 30, 25 and 20, and the one at 30 is chosen although it is the farthest.
        var target = fx.Player.FindBestTarget(fx.Roster.enemies);

        Assert.Same(fx.Roster.enemies[expected], fx.Shoot.currentTarget);
        Assert.Same(fx.Roster.enemies[expected].Transform, target);
    }

    [Fact]
    public void The_nearest_target_wins_ties_for_the_earlier_enemy_and_stands_in_when_the_best_one_is_gone()
    {
        using var fx = new PlayerFixture();
        // First in the roster, so it is the one FindBestTarget falls back to when nobody is
        // exposed, yet at 12 units it is not the nearest. The other two are both exactly 5 units
        // from the player at the origin.
        var far = fx.AddEnemy(new Vector3(0f, 0f, 12f), exposed: false);
        var tiedFirst = fx.AddEnemy(new Vector3(5f, 0f, 0f), exposed: false);
        var tiedSecond = fx.AddEnemy(new Vector3(0f, 0f, 5f), exposed: false);

        Assert.Same(tiedFirst.Transform, fx.Player.FindNearestTarget(fx.Roster.enemies));
        Assert.Same(tiedFirst, fx.Shoot.currentTarget);

        // The best target (the first, as nobody is exposed) no longer exists: the nearest live one is taken.
        fx.Runtime.DestroyNow(far.Owner);
        Assert.Same(tiedFirst.Transform, fx.Player.FindBestTarget(fx.Roster.enemies));
        Assert.Same(tiedFirst, fx.Shoot.currentTarget);
        Assert.NotSame(tiedSecond, fx.Shoot.currentTarget);
    }

    /// <summary>
    /// The yaw is measured from +Z towards +X, so (-10, 0, -10) lies at -135 degrees, which is 225.
    /// For (0, 10, 10) the height is dropped and (0, 0, 10) remains, giving 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f)] // straight ahead
    [InlineData(10f, 0f, 0f, 90f)] // to the right
    [InlineData(-10f, 0f, -10f, 225f)] // behind on the left
    [InlineData(0f, 10f, 10f, 0f)] // above and ahead: the pitch is dropped, he faces level
    [InlineData(0f, 0f, 0f, 0f)] // at his own position: no direction, no turn
    public void Rotate_towards_turns_at_once_to_face_the_point_without_pitch(float x, float y, float z, float yaw)
    {
        using var fx = new PlayerFixture();
        var from = new Vector3(0f, 0f, 0f);
        fx.Player.Transform.Position = from;
        // A starting yaw of 30 degrees matches none of the expected ones, so a call that did
        // nothing would fail the straight-ahead row.
        fx.Player.Transform.Rotation = VectorMath.FromEulerDegrees(new Vector3(0f, 30f, 0f));

        fx.Player.rotateTowards(new Vector3(x, y, z));

        var expected = VectorMath.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        Assert.True(VectorMath.Approximately(expected, fx.Player.Transform.Rotation), $"got {VectorMath.ToEulerDegrees(fx.Player.Transform.Rotation)}");
    }

    /// <summary>
    /// The time is fixed, not the distance. At speed 10 the 6 units take 0.6 s and he waits at the
    /// point, while at speed 2 he covers 2 * 1.5 = 3 units and stops halfway.
    /// </summary>
    [Theory]
    [InlineData(10f, 6f, 6f)] // near cover: reached early, crouches there at 1.5 s
    [InlineData(2f, 6f, 3f)] // far cover: crouches where 1.5 s of running got him
    public void The_run_to_cover_lasts_one_and_a_half_seconds_then_he_crouches_and_input_is_accepted(float speed, float coverZ, float endZ)
    {
        using var fx = new PlayerFixture(moveSpeed: speed, coverPoint: new Vector3(0f, 0f, coverZ));
        fx.Frames(87); // 1.45 s

        Assert.False(fx.Shoot.acceptInput);
        Assert.Equal("Run", fx.Anim.CurrentStateName);

        // Together with the 87 frames above this brackets the end of the run between 1.45 s and
        // 1.55 s, leaving room for the step on which the timer runs out.
        fx.Frames(6); // 1.55 s
        Assert.True(fx.Shoot.acceptInput);
        Assert.True(fx.Anim.GetBool("Crouch"));
        Assert.False(fx.ColliderOn);

        // At most one physics step of running beyond 1.5 s.
        Assert.InRange(fx.Player.Transform.Position.Z, endZ - 1e-4f, endZ + (speed * 0.02f) + 1e-4f);
    }

    [Fact]
    public void While_the_weapon_choice_stops_time_he_stands_at_the_start_then_runs_for_one_and_a_half_seconds()
    {
        // At speed 2 he cannot reach the cover 6 units away, so his final position shows how long
        // he really ran. The 120 frames are 2 s, longer than a whole run, and would have ended it
        // if the stopped time counted.
        using var fx = new PlayerFixture(panelOpensAtStart: true, moveSpeed: 2f);
        fx.Frames(120);

        Assert.Equal(PlayerFixture.StartPoint, fx.Player.Transform.Position);
        Assert.False(fx.Shoot.acceptInput);

        fx.Runtime.Time.TimeScale = 1f;
        fx.Frames(87);
        Assert.False(fx.Shoot.acceptInput);
        fx.Frames(6);
        Assert.True(fx.Shoot.acceptInput);
        // 2 * 1.5 = 3 units, plus at most one physics step of 2 * 0.02 = 0.04.
        Assert.InRange(fx.Player.Transform.Position.Z, 3f - 1e-4f, 3.04f + 1e-4f);
    }

    [Fact]
    public void Respawn_gives_full_health_crouched_where_he_was_with_input_still_accepted_and_no_new_run()
    {
        using var fx = new PlayerFixture();
        fx.AddEnemy(new Vector3(0f, 0f, 20f), exposed: true);
        fx.UntilInCover();
        fx.Shoot.Shoot(true);
        fx.Frames(1);
        fx.Player.TakeDamage(500f);
        var where = fx.Player.Transform.Position;

        // The HUD re-activates the player, then revives him.
        fx.Shoot.Shoot(false);
        fx.PlayerObject.SetActive(true);
        fx.Player.Respawn();
        fx.Frames(120);

        Assert.Equal(100f, fx.Player.currentHealth);
        Assert.Equal(1f, fx.Player.healthUI!.healthBar.FillAmount);
        Assert.Equal((true, false, false, false), Bools(fx.Anim));
        Assert.False(fx.ColliderOn);
        Assert.True(fx.Shoot.acceptInput);
        Assert.Equal(where, fx.Player.Transform.Position);
    }

    [Fact]
    public void The_next_level_puts_him_back_at_the_start_running_to_that_levels_own_cover_point()
    {
        using var fx = new PlayerFixture();
        fx.UntilInCover();
        fx.Player.TakeDamage(40f);
        // The new level must be current before the event is raised, since the player restarts
        // inside Invoke: the checks after it follow without a frame.
        var next = fx.AddLevel("Level 2", new Vector3(3f, 0f, 4f));
        fx.Level.SetActive(false);
        fx.Levels.currentLevel = next;

        fx.Hub.OnNextLevel.Invoke();

        // Back at the start; the run's first pass has already taken him one frame's way.
        Assert.False(fx.Shoot.acceptInput);
        // One frame at speed 10 is 10 / 60, about 0.17 units.
        Assert.InRange(Vector3.Distance(PlayerFixture.StartPoint, fx.Player.Transform.Position), 0f, (fx.Player.moveSpeed / 60f) + 1e-4f);
        Assert.Equal(100f, fx.Player.currentHealth);
        Assert.Equal("Run", fx.Anim.CurrentStateName);
        // A Crouch bool left on would pull him out of the run through its any-state transition.
        Assert.False(fx.Anim.GetBool("Crouch"));
        fx.UntilInCover();
        // The point is 5 units from the start, 0.5 s at speed 10, so he has arrived long before
        // the run ends and the match can be exact.
        Assert.Equal(new Vector3(3f, 0f, 4f), fx.Player.Transform.Position);
    }
}
