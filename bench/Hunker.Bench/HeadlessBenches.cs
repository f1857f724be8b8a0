using Hunker.Engine.Runtime;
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
/// does.
/// </remarks>
public static class HeadlessBenches
{
    private const float Step = 1f / 60f;

    // Levels the bot plays for the allocation figure.
    private const int AllocLevels = 20;
    private const double SteadyAfter = 1.0;

    /// <summary>Managed bytes allocated per frame of steady play while the bot plays the shipped levels (goal 0).</summary>
    public static IEnumerable<Figure> Alloc()
    {
        using var session = GameSession.StartLevel(1);
        var runtime = session.Runtime;
        AutoplayBot.Create(runtime, 1UL);
        var tracker = new PlayTracker(runtime);
        long bytes = 0;
        long frames = 0;
        for (var i = 0; i < 60 * 60 * 30 && tracker.Ended < AllocLevels; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Step(Step);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (tracker.Playing && runtime.Time.UnscaledTime - tracker.StartedAt >= SteadyAfter)
            {
                bytes += used;
                frames++;
            }
        }

        yield return new Figure("alloc", "campaign", frames == 0 ? 0 : bytes / (double)frames, "bytes/frame")
        {
            Counts = [new("levels", tracker.Ended), new("frames", frames)],
        };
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
