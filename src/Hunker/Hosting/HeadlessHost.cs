using System.Diagnostics;
using Hunker.Engine.Runtime;

namespace Hunker.Hosting;

/// <summary>
/// Runs the frame loop without a window: a fixed frame step, no rendering, the null audio device. It runs as
/// fast as the processor allows; "seconds" of loop time are frames times the step.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The default frame step, 1/60 s.</summary>
    public const float DefaultFrameStep = 1f / 60f;

    private readonly GameRuntime _runtime;
    private readonly RunRecorder _recorder;

    /// <summary>Creates the host over a runtime whose build list is installed.</summary>
    public HeadlessHost(GameRuntime runtime, RunRecorder recorder, float frameStep = DefaultFrameStep)
    {
        _runtime = runtime;
        _recorder = recorder;
        FrameStep = frameStep;
    }

    /// <summary>The loop time of one frame.</summary>
    public float FrameStep { get; }

    /// <summary>Runs frames until the game quits or a limit is met; returns why the loop ended.</summary>
    public string Run(double? quitAfterSeconds, Func<bool> quitAfterLevelsReached)
    {
        ArgumentNullException.ThrowIfNull(quitAfterLevelsReached);
        long frames = 0;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_runtime.App.QuitRequested)
            {
                return Reporting.ReportExitReasons.Quit;
            }

            if (quitAfterSeconds is { } limit && frames * (double)FrameStep >= limit - 1e-9)
            {
                return Reporting.ReportExitReasons.QuitAfter;
            }

            if (quitAfterLevelsReached())
            {
                return Reporting.ReportExitReasons.QuitAfterLevels;
            }

            var start = clock.Elapsed.TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            _runtime.Step(FrameStep);
            frames++;
            _recorder.RecordFrame(clock.Elapsed.TotalMilliseconds - start, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }
    }
}
