using System.Diagnostics;
using Hunker.Engine.Hosting;
using Hunker.Engine.Runtime;
using Hunker.Reporting;

namespace Hunker.Hosting;

/// <summary>
/// Runs the frame loop without a window: a fixed frame step, no rendering, the null audio device. It runs as
/// fast as the processor allows; "seconds" of loop time are frames times the step. With a
/// <see cref="ScreenSize"/>, the widgets are laid out for a screen of that size.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    /// <summary>The default frame step, 1/60 s.</summary>
    public const float DefaultFrameStep = 1f / 60f;

    /// <summary>Creates the host with the loop time of one frame.</summary>
    public HeadlessHost(float frameStep = DefaultFrameStep)
    {
        if (!float.IsFinite(frameStep) || frameStep <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameStep), frameStep, "The frame step must be a positive number of seconds.");
        }

        FrameStep = frameStep;
    }

    /// <summary>The loop time of one frame.</summary>
    public float FrameStep { get; }

    /// <summary>The screen the widgets are laid out for when the run starts; null leaves the runtime's as it is.</summary>
    public (int Width, int Height)? ScreenSize { get; init; }

    /// <summary>Headless runs are silent: the null audio device.</summary>
    public string AudioStatus => ReportAudio.Null;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds of loop time run so far: frames times the step, free of the rounding a running sum gathers.</summary>
    public double LoopSeconds => Frames * (double)FrameStep;

    /// <summary>
    /// Lays the widgets out for <see cref="ScreenSize"/> (when given), then steps <paramref name="runtime"/> until <paramref name="shouldStop"/>, asked before every frame, says
    /// so. After each frame <paramref name="onFrame"/> gets the frame's time in milliseconds and the managed
    /// bytes the main thread allocated during it. A <paramref name="driver"/> (a recorder or a replay) hears each
    /// frame first and sets its step; a replay ends the loop when its recording ends.
    /// </summary>
    public void Run(GameRuntime runtime, Func<bool> shouldStop, Action<double, long>? onFrame, IFrameDriver? driver = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(shouldStop);
        if (ScreenSize is { } size)
        {
            runtime.UI.SetScreenSize(size.Width, size.Height);
        }

        var clock = Stopwatch.StartNew();
        while (!shouldStop())
        {
            var start = clock.Elapsed.TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var step = FrameStep;
            if (driver is not null && !driver.BeginFrame(runtime, FrameStep, out step))
            {
                break;
            }

            runtime.Step(step);
            Frames++;
            onFrame?.Invoke(clock.Elapsed.TotalMilliseconds - start, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }
    }

    /// <summary>Nothing is drawn, so there is nothing to capture: null.</summary>
    public byte[]? CaptureScreenshot() => null;

    /// <summary>Nothing to close.</summary>
    public void Dispose()
    {
    }
}
