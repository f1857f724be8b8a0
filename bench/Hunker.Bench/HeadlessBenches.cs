using System.Diagnostics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Storage;
using Hunker.Game.Bot;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Scenes;

namespace Hunker.Bench;

/// <summary>
/// The gameplay scene headless, stepped at 1/60 s as the headless host steps it: the processor time of a
/// frame in combat (<c>sim</c>), for a shipped level and for stress levels of 10, 100 and 1000 enemies, and
/// the managed memory a frame allocates once play is steady (<c>alloc</c>).
/// </summary>
/// <remarks>
/// For <c>sim</c> the fight is kept going: the player holds the fire control from the moment he reaches cover
/// and every gun deals no damage, so that everyone keeps standing, running, aiming and shooting, bullets keep
/// flying and hitting, and nobody dies. <c>alloc</c> measures real play: the bot plays the shipped levels in
/// one run (kills, deaths of enemies, level changes), counting the frames of each level after its first
/// second up to its end, as the run report does; once on a working disk, and once on a full one, where every
/// save fails and is retried with its back-off (a retry may allocate, a frame between retries must not), with
/// the frames that allocated at all and the slowest frame counted.
/// </remarks>
public static class HeadlessBenches
{
    private const float Step = 1f / 60f;

    // The stress levels, by number of enemies.
    private static readonly int[] StressCases = [10, 100, 1000];

    // Until this share of the enemies has reached cover (or this much game time has passed) the level is
    // still starting; the figures are taken in the fight that follows.
    private const float SettledShare = 0.9f;
    private const float LongestWarmUp = 45f;
    private const int Blocks = 7;

    // Levels the bot plays for the allocation figure.
    private const int AllocLevels = 20;
    private const double SteadyAfter = 1.0;

    /// <summary>Microseconds per frame of combat: the median of several blocks of frames, per case.</summary>
    public static IEnumerable<Figure> Sim()
    {
        using (var session = GameSession.StartLevel(1))
        {
            yield return Measure(session, "level-1", framesPerBlock: 600);
        }

        foreach (var enemies in StressCases)
        {
            using var session = GameSession.StartStress(enemies);
            yield return Measure(session, "stress-" + enemies.ToString(System.Globalization.CultureInfo.InvariantCulture), framesPerBlock: Math.Clamp(6000 / enemies, 60, 600));
        }
    }

    /// <summary>Managed bytes allocated per frame of steady play while the bot plays the shipped levels (goal 0),
    /// on a working disk and on a full one.</summary>
    public static IEnumerable<Figure> Alloc()
    {
        yield return Campaign("campaign", null);
        yield return Campaign("campaign-disk-full", new FaultInjectingFileSystem { Fault = StorageProblem.DiskFull });
    }

    private static Figure Campaign(string name, FaultInjectingFileSystem? disk)
    {
        using var session = GameSession.StartLevel(1, files: disk);
        var runtime = session.Runtime;
        AutoplayBot.Create(runtime, 1UL);
        var tracker = new PlayTracker(runtime);
        long bytes = 0;
        long frames = 0;
        long allocating = 0;
        var slowest = 0.0;
        var clock = new Stopwatch();
        for (var i = 0; i < 60 * 60 * 30 && tracker.Ended < AllocLevels; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            runtime.Step(Step);
            var elapsed = clock.Elapsed.TotalMilliseconds;
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (tracker.Playing && runtime.Time.UnscaledTime - tracker.StartedAt >= SteadyAfter)
            {
                bytes += used;
                frames++;
                allocating += used > 0 ? 1 : 0;
                slowest = Math.Max(slowest, elapsed);
            }
        }

        List<KeyValuePair<string, double>> counts = [new("levels", tracker.Ended), new("frames", frames), new("allocatingFrames", allocating), new("slowestFrameMs", Math.Round(slowest, 2))];
        if (disk is not null)
        {
            counts.Add(new("failedWrites", disk.FailedWrites));
        }

        return new Figure("alloc", name, frames == 0 ? 0 : bytes / (double)frames, "bytes/frame") { Counts = [.. counts] };
    }

    private static Figure Measure(GameSession session, string name, int framesPerBlock)
    {
        var runtime = session.Runtime;
        StartFight(runtime);
        var roster = EnemyManager.Instance!.enemies;
        var perFrame = new List<double>(Blocks);
        for (var block = 0; block < Blocks; block++)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < framesPerBlock; i++)
            {
                runtime.Step(Step);
            }

            perFrame.Add(clock.Elapsed.TotalMicroseconds / framesPerBlock);
        }

        return new Figure("sim", name, Stats.Median(perFrame), "us/frame")
        {
            Counts = [new("enemies", roster.Count), new("frames", Blocks * framesPerBlock)],
        };
    }

    // Loads the level, takes the sting out of every gun, waits for the run to cover, holds the fire control
    // and lets the enemies reach their cover points.
    private static void StartFight(GameRuntime runtime)
    {
        runtime.Step(Step);
        foreach (var weapon in WeaponCatalog.Load(runtime.Resources))
        {
            weapon.damage = 0f;
        }

        var shoot = PlayerShoot.Instance!;
        for (var i = 0; i < 600 && !shoot.acceptInput; i++)
        {
            runtime.Step(Step);
        }

        if (!runtime.UI.Hold(GameScenes.FireButtonName))
        {
            throw new InvalidOperationException("the fire control cannot be held");
        }

        var roster = EnemyManager.Instance!.enemies;
        for (var t = 0f; t < LongestWarmUp && Settled(roster) < SettledShare; t += Step)
        {
            runtime.Step(Step);
        }
    }

    private static float Settled(List<Enemy> roster)
    {
        var settled = 0;
        foreach (var enemy in roster)
        {
            if (enemy.CurrentState is not EnemyStates.StartState and not EnemyStates.MovingToCover)
            {
                settled++;
            }
        }

        return roster.Count == 0 ? 1f : settled / (float)roster.Count;
    }

    // Which frames are steady play: a level in play (begun, not yet won or lost) past its first second.
    private sealed class PlayTracker
    {
        private readonly GameRuntime _runtime;
        private bool _listening;

        public PlayTracker(GameRuntime runtime)
        {
            _runtime = runtime;
            runtime.Scenes.SceneLoaded += _ => Begin();
        }

        public bool Playing { get; private set; }

        public double StartedAt { get; private set; }

        public int Ended { get; private set; }

        private void Begin()
        {
            if (EventManager.Instance is { } hub && !_listening)
            {
                _listening = true;
                hub.OnNextLevel.AddListener(Begin);
                hub.OnMissionComplete.AddListener(End);
                hub.OnPlayerDied.AddListener(End);
            }

            Playing = LevelsManager.Instance is not null;
            StartedAt = _runtime.Time.UnscaledTime;
        }

        private void End()
        {
            if (Playing)
            {
                Playing = false;
                Ended++;
            }
        }
    }
}
