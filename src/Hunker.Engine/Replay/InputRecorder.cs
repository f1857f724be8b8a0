using Hunker.Engine.Input;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Replay;

/// <summary>
/// Records a run's input into an <see cref="InputRecording"/>: every change the host or a script makes to the
/// devices, the pointer, the screen's size and the application's pause, each under the frame it counts in, and
/// every press of a widget by name (a bot's) under the frame it was made in; and each frame's step, so a replay
/// steps the simulation exactly as the run did, whichever host it runs in. Give it to the host as its frame
/// driver; call <see cref="Finish"/> when the loop is over. A second recorder on the same runtime (one of the
/// whole run, one of a single level) takes the observer slots and passes every input on to the first.
/// </summary>
public sealed class InputRecorder : IInputObserver, IFrameDriver
{
    private readonly GameRuntime _runtime;
    private readonly IInputObserver? _devicesNext;
    private readonly IInputObserver? _uiNext;
    private float _lastStep = float.NaN;
    private bool _finished;

    /// <summary>Starts listening to <paramref name="runtime"/>'s input.</summary>
    public InputRecorder(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _devicesNext = runtime.Input.Devices.Observer;
        _uiNext = runtime.UI.Observer;
        runtime.Input.Devices.Observer = this;
        runtime.UI.Observer = this;
        runtime.App.PauseChanged += OnPause;
    }

    /// <summary>What has been recorded; the caller fills the header.</summary>
    public InputRecording Recording { get; } = new();

    /// <inheritdoc />
    public bool ReplacesInput => false;

    /// <inheritdoc />
    public bool BeginFrame(GameRuntime runtime, float hostStep, out float step)
    {
        step = hostStep;
        if (!_finished && hostStep != _lastStep)
        {
            _lastStep = hostStep;
            Recording.Steps.Add(new FrameStep(_runtime.Time.FrameCount + 1, hostStep));
        }

        return true;
    }

    /// <inheritdoc />
    public void Observe(in InputEvent e)
    {
        // The two slots hear different kinds of input, so each goes on to the earlier observer of its own slot.
        if (e.Kind is InputEventKind.ScreenSize or InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp
            or InputEventKind.Click or InputEventKind.Hold or InputEventKind.Release)
        {
            _uiNext?.Observe(e);
        }
        else
        {
            _devicesNext?.Observe(e);
        }

        Note(e);
    }

    private void Note(in InputEvent e)
    {
        if (_finished)
        {
            return;
        }

        // A press of a widget by name is made inside a frame (by a component); everything else before the frame that reads it.
        var input = new TimedInput(0, e);
        var frame = _runtime.Time.FrameCount + (input.IsWidgetPress ? 0 : 1);
        Recording.Inputs.Add(input with { Frame = Math.Max(1, frame) });
    }

    /// <summary>Stops listening; the recording ends with the last frame run.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        Recording.EndFrame = _runtime.Time.FrameCount;
        if (ReferenceEquals(_runtime.Input.Devices.Observer, this))
        {
            _runtime.Input.Devices.Observer = _devicesNext;
        }

        if (ReferenceEquals(_runtime.UI.Observer, this))
        {
            _runtime.UI.Observer = _uiNext;
        }

        _runtime.App.PauseChanged -= OnPause;
    }

    /// <summary>
    /// Starts the recording again from the next frame: its header, steps and inputs are emptied (their room is
    /// kept, so recording one level after another allocates nothing once the first has been recorded) and the next
    /// frame's step is noted whatever it is.
    /// </summary>
    public void Restart()
    {
        Recording.Header.Clear();
        Recording.Steps.Clear();
        Recording.Inputs.Clear();
        Recording.EndFrame = null;
        _lastStep = float.NaN;
    }

    // Every recorder hears the pause itself, so it is not passed on.
    private void OnPause(bool paused) => Note(new InputEvent(InputEventKind.Pause, Down: paused));
}
