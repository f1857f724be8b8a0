using System.Diagnostics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Storage;
using Hunker.Game.Bot;
using Hunker.Game.Flow;

namespace Hunker.Bench;

/// <summary>
/// The gameplay scene headless, stepped at 1/60 s as the headless host steps it: the managed memory a frame
/// allocates once play is steady (<c>alloc</c>; the processor time of a frame is <see cref="SimBench"/>'s).
/// </summary>
/// <remarks>
/// <c>alloc</c> measures real play: the bot plays the shipped levels in one run (kills, deaths of enemies,
/// level changes), counting the frames of each level after its first second up to its end, as the run report
/// does; once on a working disk, and once on a full one, where every save fails and is retried with its
/// back-off (a retry may allocate, a frame between retries must not), with the frames that allocated at all and
/// the slowest frame counted.
/// </remarks>
public static class HeadlessBenches
{
    private const float Step = 1f / 60f;

    // Levels the bot plays for the allocation figure.
    private const int AllocLevels = 20;
    private const double SteadyAfter = 1.0;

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
