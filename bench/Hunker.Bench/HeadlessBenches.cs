using System.Diagnostics;

namespace Hunker.Bench;

/// <summary>
/// The gameplay scene headless, stepped at 1/60 s as the headless host steps it: the processor time of a
/// frame (<c>sim</c>) and the managed memory a frame allocates once play is steady (<c>alloc</c>).
/// </summary>
public static class HeadlessBenches
{
    private const float Step = 1f / 60f;

    // Past the level's start (scene build, walkable-surface bake, first-second set-up) before anything is counted.
    private const int WarmUpFrames = 180;
    private const int FramesPerBlock = 600;
    private const int Blocks = 7;

    /// <summary>Microseconds per frame of the gameplay scene of level 1: the median of several blocks of frames.</summary>
    public static IEnumerable<Figure> Sim()
    {
        using var session = GameSession.StartLevel(1);
        var runtime = session.Runtime;
        for (var i = 0; i < WarmUpFrames; i++)
        {
            runtime.Step(Step);
        }

        var perFrame = new List<double>(Blocks);
        for (var block = 0; block < Blocks; block++)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < FramesPerBlock; i++)
            {
                runtime.Step(Step);
            }

            perFrame.Add(clock.Elapsed.TotalMicroseconds / FramesPerBlock);
        }

        yield return new Figure("sim", "level-1", Stats.Median(perFrame), "us/frame")
        {
            Counts = [new("frames", Blocks * FramesPerBlock)],
        };
    }

    /// <summary>Managed bytes allocated per frame of the gameplay scene of level 1 in steady play (goal 0).</summary>
    public static IEnumerable<Figure> Alloc()
    {
        using var session = GameSession.StartLevel(1);
        var runtime = session.Runtime;
        for (var i = 0; i < WarmUpFrames; i++)
        {
            runtime.Step(Step);
        }

        const int frames = Blocks * FramesPerBlock;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            runtime.Step(Step);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        yield return new Figure("alloc", "level-1", bytes / (double)frames, "bytes/frame")
        {
            Counts = [new("frames", frames)],
        };
    }
}
