using Hunker.Engine.Replay;
using Hunker.Engine.Runtime;

namespace Hunker.Hosting;

/// <summary>
/// A replay that is itself recorded (a script's run kept as a recording): the player sets each frame's step and
/// makes its input, and the recorder, listening, notes both.
/// </summary>
public sealed class RecordingPlayback : IFrameDriver
{
    private readonly InputPlayer _player;
    private readonly InputRecorder _recorder;

    /// <summary>Plays with <paramref name="player"/> and records with <paramref name="recorder"/>.</summary>
    public RecordingPlayback(InputPlayer player, InputRecorder recorder)
    {
        _player = player;
        _recorder = recorder;
    }

    /// <inheritdoc />
    public bool ReplacesInput => true;

    /// <inheritdoc />
    public bool FeedsScreenSize => ((IFrameDriver)_player).FeedsScreenSize;

    /// <inheritdoc />
    public bool BeginFrame(GameRuntime runtime, float hostStep, out float step)
    {
        // A recording lists a frame's step before its input, whichever was noted first.
        if (!_player.BeginFrame(runtime, hostStep, out step))
        {
            return false;
        }

        return _recorder.BeginFrame(runtime, step, out step);
    }
}
