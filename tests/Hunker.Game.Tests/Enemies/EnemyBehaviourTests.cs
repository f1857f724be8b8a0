/*
 * Checks the enemy state machine in a small fight stepped frame by frame on a seeded random
 * source. The decision and burst tests find a seed whose first draw falls in a wanted band, reseed
 * the runtime once the enemies are in cover, and then wait for the resulting state, pose or shot.
 * Where a wait or burst length must be predicted, a second source with the same seed repeats the
 * draws. That holds only while the enemy's draws come in the same order and nothing else uses the
 * runtime's source. The remaining tests cover movement, an absent player, a long fight and death.
 */
using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Game.Enemies;
using Hunker.Game.Tests.Support;

namespace Hunker.Game.Tests.Enemies;

public sealed class EnemyBehaviourTests
{
    private const float Step = EnemyFixture.Step;

    // (Run, Idle, Shoot, Crouch, collider enabled)
    private static readonly (bool, bool, bool, bool, bool) Running = (true, false, false, false, true);
    private static readonly (bool, bool, bool, bool, bool) Standing = (false, true, false, false, true);
    /// <summary>
    /// The one pose that expects the collider to be off.
    /// </summary>
    private static readonly (bool, bool, bool, bool, bool) Crouched = (false, false, false, true, false);
    private static readonly (bool, bool, bool, bool, bool) Firing = (false, false, true, false, true);

    /// <summary>
    /// The expected outcomes of one idle pass. The last two share the same band of draws and differ
    /// only in whether a cover point is free.
    /// </summary>
    public enum Decision
    {
        Crouch,
        Shoot,
        ChangeCover,
        ChangeCoverWithNoneFree,
    }

    [Fact]
    public void Stands_two_seconds_in_the_running_pose_then_runs_to_its_cover_checking_every_tenth_of_a_second()
    {
        // The first argument is the seed and the second the number of cover points. Two points
        // give one enemy and leave one point free.
        using var f = new EnemyFixture(1, 2);
        f.Frames(1);
        var enemy = f.Manager.enemies[0];
        var agent = enemy.GetComponent<NavAgent>()!;
        var started = f.Runtime.Time.TimeAsDouble;

        Assert.Equal(EnemyStates.StartState, enemy.CurrentState);
        Assert.Equal(Running, Pose(enemy));
        Assert.Equal(EnemyFixture.CoverPoint(0), enemy.Destination);
        Assert.Equal([true, false], Occupied(f));

        f.Until(() => enemy.CurrentState != EnemyStates.StartState, 3f, "the start wait ends");
        // The wait may end between two frames and is then seen on the next one, so the accepted
        // range is 2 s to 2 s plus one frame, with a little slack for rounding.
        Assert.InRange(f.Runtime.Time.TimeAsDouble - started, 2.0 - 1e-4, 2.0 + Step + 1e-4);
        Assert.Equal(EnemyStates.MovingToCover, enemy.CurrentState);
        // On the frame the state changes, the path is set but the enemy has not moved yet.
        Assert.Equal(EnemyFixture.SpawnPoint, enemy.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(EnemyFixture.CoverPoint(0), agent.Destination);

        f.Until(() => enemy.CurrentState == EnemyStates.Idle, 10f, "arrival");
        var arrived = f.Runtime.Time.TimeAsDouble;
        Assert.True(Vector3.Distance(enemy.Transform.Position, EnemyFixture.CoverPoint(0)) < Enemy.ArrivalDistance);

        // The idle pass follows the arrival check after the 0.1 s wait.
        f.Until(() => Pose(enemy) == Standing, 1f, "the standing pose");
        Assert.InRange(f.Runtime.Time.TimeAsDouble - arrived, 0.1 - 1e-4, 0.1 + Step + 1e-4);
    }

    // Draws just either side of the two thresholds: above 0.7 crouch, from 0.28 to 0.7 fire, below 0.28 change
    // cover (or fire when no point is free).
    [Theory]
    [InlineData(0.70f, 0.72f, Decision.Crouch)]
    [InlineData(0.68f, 0.70f, Decision.Shoot)]
    [InlineData(0.28f, 0.30f, Decision.Shoot)]
    [InlineData(0.26f, 0.2799f, Decision.ChangeCover)]
    [InlineData(0.00f, 0.2799f, Decision.ChangeCoverWithNoneFree)]
    public void The_idle_decision_follows_its_draw_and_waits_the_drawn_time(float low, float high, Decision decision)
    {
        using var f = new EnemyFixture(1, 2);
        f.Frames(1);
        f.UntilAllInCover();
        var enemy = f.Manager.enemies[0];
        if (decision == Decision.ChangeCoverWithNoneFree)
        {
            // Marks the free point as taken too, so a draw that asks for a change of cover finds
            // nowhere to go.
            f.Manager.coverPositions.ForEach(c => c.isOccupied = true);
        }

        // The band is open below and closed above, so a draw of exactly 0.70 belongs to the Shoot
        // case and not to the Crouch case.
        var seed = SeedWhere(r => r.Value is var v && v > low && v <= high);
        // UntilAllInCover returns on arrival, before the idle pass that follows about 0.1 s later.
        // Reseeding here makes the decision the first draw of the new sequence.
        f.Runtime.Random.Reseed(seed);
        var mirror = new RandomSource(seed);
        // Uses up the decision draw, so the mirror's next value is the enemy's idle wait.
        _ = mirror.Value;

        f.Until(() => enemy.CurrentState != EnemyStates.Idle, 1f, "the idle pass");
        var decided = f.Runtime.Time.TimeAsDouble;

        if (decision == Decision.ChangeCover)
        {
            // The one free point is taken and the old one given up at once; there is no idle wait: the agent
            // is sent off at the first 0.1 s check that finds it at rest (it may still be braking on arrival).
            Assert.Equal(EnemyStates.MovingToCover, enemy.CurrentState);
            Assert.Equal(1, enemy.coverIndex);
            Assert.Equal(EnemyFixture.CoverPoint(1), enemy.Destination);
            // Index 0 was released and index 1 claimed in the same pass, so there is no frame with
            // both points taken or both free.
            Assert.Equal([false, true], Occupied(f));
            var agent = enemy.GetComponent<NavAgent>()!;
            f.Until(() => agent.Destination == EnemyFixture.CoverPoint(1), 0.5f, "the run to the new point");
            Assert.True(agent.HasPath);
            Assert.Equal(Running, Pose(enemy));
            return;
        }

        Assert.Equal(decision == Decision.Crouch ? EnemyStates.Crouching : EnemyStates.Shooting, enemy.CurrentState);
        // The state already names the decision while the pose is still standing. The pose follows
        // only when the idle wait is over.
        Assert.Equal(Standing, Pose(enemy));
        AssertFacesPlayer(f, enemy);
        if (decision == Decision.ChangeCoverWithNoneFree)
        {
            Assert.Equal(0, enemy.coverIndex);
        }

        // The second draw of the sequence. With TimeBtwAttacks at 4 s it lies between 1 and 4 s.
        var idleWait = mirror.Range(EnemyFixture.TimeBtwAttacks - 3f, EnemyFixture.TimeBtwAttacks);
        if (decision == Decision.Crouch)
        {
            f.Until(() => Pose(enemy) == Crouched, 5f, "the crouch");
            AssertElapsed(f, decided, idleWait);
            // By the time the crouch shows, the state is Idle again, so during a crouch only the
            // pose tells that the enemy is down.
            Assert.Equal(EnemyStates.Idle, enemy.CurrentState);

            var crouched = f.Runtime.Time.TimeAsDouble;
            // The third draw. It must be taken after the idle wait, as the enemy does, or the two
            // sources fall out of step.
            var crouchWait = mirror.Range(1f, 3.5f);
            f.Until(() => Pose(enemy) == Standing, 5f, "standing up after the crouch");
            AssertElapsed(f, crouched, crouchWait);
        }
        else
        {
            f.Until(() => enemy.ShotsFired == 1, 5f, "the first shot");
            AssertElapsed(f, decided, idleWait);
            Assert.Equal(Firing, Pose(enemy));
        }
    }

    /// <summary>
    /// The argument is how many matching seeds to pass over, so the six cases run on six different
    /// seeds.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_burst_ends_at_the_first_shot_that_reaches_its_drawn_length(int which)
    {
        using var f = new EnemyFixture(1, 2);
        f.Frames(1);
        f.UntilAllInCover();
        var enemy = f.Manager.enemies[0];

        // A seed whose first draw makes the enemy fire; the burst's draws follow its idle wait.
        var seed = SeedWhere(r => r.Value is >= 0.28f and <= 0.7f, which);
        f.Runtime.Random.Reseed(seed);
        var expected = PredictBurst(seed);
        // Lengths are drawn from 3 up to but not including 7. No burst can end before shot 3, and
        // at shot 6 any draw ends it.
        Assert.InRange(expected, EnemyFixture.ShotsPerRound - 2, EnemyFixture.ShotsPerRound + 1);

        f.Until(() => enemy.ShotsFired == 1, 5f, "the burst starts");
        var shotTimes = new List<double> { f.Runtime.Time.TimeAsDouble };
        // The state leaves Shooting on the same frame as the last shot, so the loop ends with that
        // shot already counted and timed.
        while (enemy.CurrentState == EnemyStates.Shooting)
        {
            var before = enemy.ShotsFired;
            f.Until(() => enemy.ShotsFired != before, 1f, "the next shot");
            shotTimes.Add(f.Runtime.Time.TimeAsDouble);
            Assert.Equal(Firing, Pose(enemy));
        }

        Assert.Equal(expected, enemy.ShotsFired);
        Assert.Equal(EnemyStates.Idle, enemy.CurrentState);
        for (var i = 1; i < shotTimes.Count; i++)
        {
            // With a fire rate of 0.25 s at 60 fps, each gap must lie between 0.25 s and about
            // 0.267 s.
            Assert.InRange(shotTimes[i] - shotTimes[i - 1], EnemyFixture.FireRate - 1e-4, EnemyFixture.FireRate + Step + 1e-4);
        }

        // The next idle pass, one fire interval later, starts the count again.
        f.Until(() => enemy.ShotsFired == 0, 1f, "the count reset");
    }

    // Fire rates that are rarely a whole number of frames, from 20 to 240 fps, over a long burst.
    [Theory]
    [InlineData(20, 0.12f)]
    [InlineData(45, 0.25f)]
    [InlineData(60, 0.4f)]
    [InlineData(75, 0.15f)]
    [InlineData(144, 0.1f)]
    [InlineData(240, 0.11f)]
    public void A_burst_keeps_to_the_weapons_fire_rate_at_any_frame_rate(int fps, float fireRate)
    {
        var frame = 1f / fps;
        using var f = new EnemyFixture(1, 2) { FrameStep = frame };
        f.Frames(1);
        var enemy = f.Manager.enemies[0];
        // Raises the drawn burst length to at least 998, so the burst cannot end within the 25
        // shots sampled.
        enemy.shotsPerRound = 1000;
        enemy.weapon.weaponData.fireRate = fireRate;
        f.UntilAllInCover();
        f.Runtime.Random.Reseed(SeedWhere(r => r.Value is >= 0.28f and <= 0.7f));
        f.Until(() => enemy.ShotsFired == 1, 5f, "the burst starts");

        var shots = new List<double> { f.Runtime.Time.TimeAsDouble };
        while (shots.Count < 25)
        {
            var before = enemy.ShotsFired;
            f.Until(() => enemy.ShotsFired != before, 1f, "the next shot");
            shots.Add(f.Runtime.Time.TimeAsDouble);
        }

        Assert.Equal(EnemyStates.Shooting, enemy.CurrentState);
        // Twenty-five shot times give 24 gaps. The frame length goes in as well because a shot can
        // only be seen on a frame.
        Cadence.AssertKeeps(shots, fireRate, frame);
    }

    [Fact]
    public void An_enemy_holds_its_fire_while_the_player_is_inactive_and_stops_once_he_is_destroyed()
    {
        using var f = new EnemyFixture(1, 2);
        f.Frames(1);
        f.UntilAllInCover();
        var enemy = f.Manager.enemies[0];
        f.Runtime.Random.Reseed(SeedWhere(r => r.Value is >= 0.28f and <= 0.7f));
        f.Until(() => enemy.ShotsFired == 1, 5f, "the burst starts");

        f.Player.Owner.SetActive(false);
        var shots = enemy.ShotsFired;
        // 120 frames are 2 s, or eight fire intervals, in which an unchecked burst would have gone
        // on firing.
        f.Frames(120);
        Assert.Equal(shots, enemy.ShotsFired);
        // The burst is suspended and not ended: the state is kept, and firing goes on once the
        // player is active again.
        Assert.Equal(EnemyStates.Shooting, enemy.CurrentState);

        f.Player.Owner.SetActive(true);
        f.Until(() => enemy.ShotsFired > shots, 1f, "firing again after the revive");

        f.Runtime.DestroyNow(f.Player.Owner);
        // Read after the player is destroyed, so whatever state that leaves is the one that must
        // last.
        var state = enemy.CurrentState;
        var fired = enemy.ShotsFired;
        // Ten seconds is longer than the longest idle wait (4 s) and crouch (3.5 s) together, so
        // an enemy still deciding would show it.
        f.Frames(600);
        Assert.Equal(state, enemy.CurrentState);
        Assert.Equal(fired, enemy.ShotsFired);
    }

    [Fact]
    public void Over_a_long_fight_poses_and_cover_points_stay_consistent_and_moves_take_the_one_free_point()
    {
        // Seed 7 and five cover points, which give four enemies and one free point.
        using var f = new EnemyFixture(7, 5);
        f.Frames(1);
        var roster = f.Manager.enemies;
        Assert.Equal(4, roster.Count);
        var lastCover = roster.ConvertAll(e => e.coverIndex);
        var lastFree = FreePoint(f);
        var changes = 0;
        var crouches = 0;
        var seconds = 0f;
        while (seconds < 90f)
        {
            f.Frames(1);
            seconds += Step;
            var occupied = Occupied(f);
            // Exactly one point is free on every frame, including the frames on which an enemy
            // changes cover.
            Assert.Single(occupied, o => !o);
            for (var i = 0; i < roster.Count; i++)
            {
                var e = roster[i];
                Assert.True(occupied[e.coverIndex]);
                Assert.Equal(EnemyFixture.CoverPoint(e.coverIndex), e.Destination);
                var (run, idle, shoot, crouch, col) = Pose(e);
                // Exactly one of the four pose flags is set. None or two would both fail.
                Assert.Equal(1, (run ? 1 : 0) + (idle ? 1 : 0) + (shoot ? 1 : 0) + (crouch ? 1 : 0));
                Assert.Equal(!crouch, col);
                // Counts frames spent crouched, summed over the enemies, and not separate
                // crouches.
                crouches += crouch ? 1 : 0;
                if (e.coverIndex != lastCover[i])
                {
                    changes++;
                    // The new point must be the one that was free a frame ago, and the point left
                    // behind must now be free. This relies on at most one change per frame: a
                    // second mover would take the point the first had just left, which is not
                    // lastFree.
                    Assert.Equal(lastFree, e.coverIndex);
                    Assert.Equal(lastCover[i], FreePoint(f));
                    Assert.Equal(EnemyStates.MovingToCover, e.CurrentState);
                    lastCover[i] = e.coverIndex;
                }
            }

            // Updated only after the whole roster is checked, so each enemy is compared with the
            // previous frame.
            lastFree = FreePoint(f);
        }

        // Without a minimum number of changes, the checks inside the branch above could pass by
        // never running.
        Assert.True(changes >= 3, $"only {changes} cover changes in 90 s");
        Assert.True(crouches > 0);
        Assert.DoesNotContain(roster, e => e.CurrentState == EnemyStates.StartState);
    }

    [Fact]
    public void Death_raises_the_event_before_leaving_the_roster_turns_everything_off_and_sinks_the_body_away()
    {
        using var f = new EnemyFixture(1, 3);
        f.Frames(1);
        f.UntilAllInCover();
        var roster = f.Manager.enemies;
        var (enemy, other) = (roster[0], roster[1]);
        // Serves as the owner of the listeners registered below.
        var probe = f.Runtime.CreateObject("Probe").AddComponent<Probe>();
        var log = new List<string>();
        // The message is built when the event fires, so it records whether the enemy was still in
        // the roster at that moment.
        f.Hub.OnEnemyDied.AddListener(probe, () => log.Add($"died, in roster: {roster.Contains(enemy)}"));
        f.Hub.OnMissionComplete.AddListener(probe, () => log.Add("complete"));

        enemy.TakeDamage(40f);
        // 100 health less 40 leaves 60, a bar fill of 0.6, compared to five decimal places.
        Assert.Equal(0.6f, enemy.healthUI.healthBar.FillAmount, 5);
        Assert.False(enemy.IsDead);

        // Damage equal to what is left kills.
        enemy.TakeDamage(60f);
        Assert.Equal(["died, in roster: True"], log);
        Assert.True(enemy.IsDead);
        Assert.True(enemy.anim.Playback!.IsTriggerSet(Enemy.DeathTrigger));
        Assert.Equal([other], roster);
        // The survivor's index has to match its new place at the front of the roster.
        Assert.Equal(0, other.enemyIndex);
        // The dead enemy's point is released at once. The third point was free all along, and the
        // survivor keeps the second.
        Assert.Equal([false, true, false], Occupied(f));
        Assert.False(enemy.GetComponent<NavAgent>()!.Enabled);
        Assert.False(enemy.col.Enabled);
        Assert.False(enemy.weapon.Enabled);
        Assert.False(enemy.healthUI.Owner.ActiveSelf);
        Assert.False(enemy.currentTargetUIAnim.Owner.ActiveSelf);
        Assert.False(enemy.Enabled);

        // A dead enemy takes no more damage and leaves the roster only once.
        enemy.TakeDamage(10f);
        Assert.Single(log);
        Assert.Equal([other], roster);

        var died = f.Runtime.Time.TimeAsDouble;
        var ground = enemy.Transform.Position;
        var body = enemy.GetComponent<Rigidbody>()!;
        var state = enemy.CurrentState;
        f.Frames(1);
        Assert.Equal("Dying", enemy.anim.CurrentStateName);
        f.Until(() => !body.IsKinematic, 2f, "the drop");
        // The body stays kinematic for 1.5 s after death. Its position is unchanged when gravity
        // is switched on, so the sinking starts only then.
        AssertElapsed(f, died, 1.5f);
        Assert.True(body.UseGravity);
        Assert.Equal(ground, enemy.Transform.Position);

        f.Until(() => !enemy.Owner.IsAlive, 3f, "the body is destroyed");
        // Also measured from the death and not from the drop, so the fall lasts about 2.5 s.
        AssertElapsed(f, died, 4f);
        Assert.True(enemy.Transform.Position.Y < ground.Y - 5f);
        Assert.Equal(state, enemy.CurrentState);
        // One enemy is still alive, so this death must not complete the mission.
        Assert.DoesNotContain("complete", log);
    }

    // The draws after a seed whose first value chose to fire: the idle wait, then one burst length per shot.
    private static int PredictBurst(ulong seed)
    {
        var mirror = new RandomSource(seed);
        _ = mirror.Value;
        // The value is not used, but it has to be drawn to move the source past the enemy's idle
        // wait.
        _ = mirror.Range(EnemyFixture.TimeBtwAttacks - 3f, EnemyFixture.TimeBtwAttacks);
        var shots = 0;
        while (true)
        {
            shots++;
            // A new length is drawn for each shot. If the draws were 6, 4 and 3, shots 1 and 2
            // would fall short and shot 3 would end the burst.
            if (shots >= mirror.Range(EnemyFixture.ShotsPerRound - 2, EnemyFixture.ShotsPerRound + 2))
            {
                return shots;
            }
        }
    }

    /// <summary>
    /// Tries seeds upward from 1. The skip count drops only on a match, so a skip of 2 returns the
    /// third matching seed. The search has no upper limit, so the condition must be one that some
    /// seed meets.
    /// </summary>
    private static ulong SeedWhere(Func<RandomSource, bool> firstDraws, int skip = 0)
    {
        for (ulong seed = 1; ; seed++)
        {
            if (firstDraws(new RandomSource(seed)) && skip-- == 0)
            {
                return seed;
            }
        }
    }

    /// <summary>
    /// The order of the values must match the pose tuples at the top of the class.
    /// </summary>
    private static (bool, bool, bool, bool, bool) Pose(Enemy e) =>
        (e.anim.GetBool("Run"), e.anim.GetBool("Idle"), e.anim.GetBool("Shoot"), e.anim.GetBool("Crouch"), e.col.Enabled);

    private static bool[] Occupied(EnemyFixture f) => f.Manager.coverPositions.ConvertAll(c => c.isOccupied).ToArray();

    /// <summary>
    /// Gives the first free index, or -1 when every point is taken.
    /// </summary>
    private static int FreePoint(EnemyFixture f) => f.Manager.coverPositions.FindIndex(c => !c.isOccupied);

    /// <summary>
    /// The upper limit allows one frame of 1/60 s, so this suits only fixtures that keep the
    /// default frame length.
    /// </summary>
    private static void AssertElapsed(EnemyFixture f, double since, float seconds) =>
        Assert.InRange(f.Runtime.Time.TimeAsDouble - since, seconds - 1e-4, seconds + Step + 1e-4);

    private static void AssertFacesPlayer(EnemyFixture f, Enemy enemy)
    {
        var p = f.Player.Transform.Position;
        // The aim point takes the player's X and Z but a fixed height of 1, so an enemy standing
        // at height 0 faces slightly upward.
        var expected = VectorMath.NormalizeSafe(new Vector3(p.X, 1f, p.Z) - enemy.Transform.Position);
        Assert.True(Vector3.Distance(expected, enemy.Transform.Forward) < 1e-4f, $"faces {enemy.Transform.Forward}, not {expected}");
    }

    /// <summary>
    /// Has no behaviour of its own. Its only use is to own event listeners in a test.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
