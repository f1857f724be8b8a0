namespace Hunker.Engine.Runtime;

/// <summary>
/// Sits between a host's frame loop and the runtime: told of every frame before the host reports its input, it
/// decides the frame's step. A recorder passes the host's step on and notes it; a replay gives the recorded step,
/// feeds the recorded input itself (<see cref="ReplacesInput"/>) and ends the loop when the recording does.
/// </summary>
public interface IFrameDriver
{
    /// <summary>True when the host must report no devices, pointer, focus or window size of its own: the driver feeds the input.</summary>
    bool ReplacesInput { get; }

    /// <summary>
    /// True when the driver, replacing the input, also sets the screen's size (a recording's sizes); false when the
    /// host reports the window's own size, as for a hand-written script, which says nothing of the window.
    /// </summary>
    bool FeedsScreenSize => ReplacesInput;

    /// <summary>
    /// Called by the host before it reports the frame's input and steps <paramref name="runtime"/>; returns the
    /// step to run, given the host's own <paramref name="hostStep"/>, or false when the loop is to end now.
    /// </summary>
    bool BeginFrame(GameRuntime runtime, float hostStep, out float step);
}
