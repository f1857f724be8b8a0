using Hunker.Engine.Runtime;

namespace Hunker.Engine.Hosting;

/// <summary>
/// What runs the game's frames: the window host (real time, drawing, sound) or the headless one (a fixed step,
/// nothing drawn). The program's frame loop talks to this and to no host type.
/// </summary>
public interface IGameHost : IDisposable
{
    /// <summary>How the run sounds, as the run report names it: the audio device in use, or why there is none.</summary>
    string AudioStatus { get; }

    /// <summary>Seconds of loop time run so far: unscaled real time in the window, frames times the step headless.</summary>
    double LoopSeconds { get; }

    /// <summary>
    /// Steps <paramref name="runtime"/> frame by frame until <paramref name="shouldStop"/> (asked before every frame)
    /// says so (the window host also stops when the game asks to quit). A <paramref name="driver"/> (a recorder or a replay) hears each
    /// frame first and sets its step; a replay ends the loop when its recording ends. After every frame
    /// <paramref name="onFrame"/> gets the frame's time in milliseconds and the managed bytes the main thread
    /// allocated during it.
    /// </summary>
    void Run(GameRuntime runtime, Func<bool> shouldStop, Action<double, long>? onFrame, IFrameDriver? driver = null);

    /// <summary>
    /// The last frame as a PNG file's bytes, drawn again from the runtime's last state when called after
    /// <see cref="Run"/>; null when the host draws nothing or the image could not be made.
    /// </summary>
    byte[]? CaptureScreenshot();
}
