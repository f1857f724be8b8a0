using Hunker.Engine.Input;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Replay;

/// <summary>
/// Plays an <see cref="InputRecording"/> back as a host's frame driver: before each frame it gives the recorded
/// step (a script's, 1/60 s unless it names one) and makes the frame's recorded input — devices, pointer,
/// screen size, pause, actions by name — then leaves the frame's presses of widgets by name to
/// <see cref="ReplayPresses"/>, which makes them inside the frame where the recording's bot made them. The
/// loop ends after the recording's last frame.
/// </summary>
public sealed class InputPlayer : IFrameDriver
{
    private readonly InputRecording _recording;
    private int _next;
    private int _nextStep;
    private int _nextPress;
    private float _step;

    /// <summary>Plays <paramref name="recording"/>.</summary>
    public InputPlayer(InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        _recording = recording;
        _step = recording.IsScript ? InputRecording.ScriptFrameStep : float.NaN;
    }

    /// <inheritdoc />
    public bool ReplacesInput => true;

    /// <inheritdoc />
    public bool FeedsScreenSize => !_recording.IsScript;

    /// <summary>True once the loop was ended by the recording's last frame.</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>True once every input has been made.</summary>
    public bool IsDone => _next >= _recording.Inputs.Count && _nextPress >= _recording.Inputs.Count;

    /// <inheritdoc />
    public bool BeginFrame(GameRuntime runtime, float hostStep, out float step)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var frame = runtime.Time.FrameCount + 1;
        step = hostStep;
        if (_recording.EndFrame is { } end && frame > end)
        {
            ReachedEnd = true;
            return false;
        }

        var steps = _recording.Steps;
        for (; _nextStep < steps.Count && steps[_nextStep].Frame <= frame; _nextStep++)
        {
            _step = steps[_nextStep].Seconds;
        }

        if (float.IsFinite(_step))
        {
            step = _step;
        }

        var inputs = _recording.Inputs;
        for (; _next < inputs.Count && inputs[_next].Frame <= frame; _next++)
        {
            if (!inputs[_next].IsWidgetPress)
            {
                Apply(runtime, inputs[_next]);
            }
        }

        return true;
    }

    /// <summary>Makes the presses of widgets by name due by the runtime's current frame (called inside the frame).</summary>
    internal void PressWidgets(GameRuntime runtime)
    {
        var inputs = _recording.Inputs;
        var frame = runtime.Time.FrameCount;
        for (; _nextPress < inputs.Count && inputs[_nextPress].Frame <= frame; _nextPress++)
        {
            var input = inputs[_nextPress];
            if (!input.IsWidgetPress)
            {
                continue;
            }

            var name = input.Event.Name ?? string.Empty;
            _ = input.Event.Kind switch
            {
                InputEventKind.Click => runtime.UI.Click(name),
                InputEventKind.Hold => runtime.UI.Hold(name),
                _ => runtime.UI.Release(name),
            };
        }
    }

    private static void Apply(GameRuntime runtime, TimedInput input)
    {
        var e = input.Event;
        var devices = runtime.Input.Devices;
        if (input.Action is { } action)
        {
            PressAction(runtime.Input, action, e);
            return;
        }

        switch (e.Kind)
        {
            case InputEventKind.Key:
                devices.SetKey((Key)e.Code, e.Down);
                break;
            case InputEventKind.KeyPress:
                devices.PressKey((Key)e.Code);
                break;
            case InputEventKind.GamepadConnect:
                devices.ConnectGamepad(e.Slot, e.Name);
                break;
            case InputEventKind.GamepadDisconnect:
                devices.DisconnectGamepad(e.Slot);
                break;
            case InputEventKind.GamepadButton:
                devices.SetGamepadButton(e.Slot, (GamepadButton)e.Code, e.Down);
                break;
            case InputEventKind.GamepadAxis:
                devices.SetGamepadAxis(e.Slot, (GamepadAxis)e.Code, e.X);
                break;
            case InputEventKind.ReleaseAll:
                devices.ReleaseAll();
                break;
            case InputEventKind.PointerDown:
                runtime.UI.PointerDown(new(e.X, e.Y));
                break;
            case InputEventKind.PointerMove:
                runtime.UI.PointerMove(new(e.X, e.Y));
                break;
            case InputEventKind.PointerUp:
                runtime.UI.PointerUp(new(e.X, e.Y));
                break;
            case InputEventKind.ScreenSize:
                runtime.UI.SetScreenSize(e.Slot, e.Code);
                break;
            case InputEventKind.Pause:
                runtime.App.SetPaused(e.Down);
                break;
        }
    }

    // An action by name works through its first key binding, or else its first gamepad button (on pad 0, connected
    // for it): a tap, or held down / let go.
    private static void PressAction(InputSystem input, InputAction action, InputEvent e)
    {
        var devices = input.Devices;
        foreach (var source in input.Map.Get(action))
        {
            if (source.Kind == InputSourceKind.Key)
            {
                var key = (Key)source.Code;
                if (e.Down || e.Code == 1)
                {
                    devices.SetKey(key, e.Down);
                }
                else
                {
                    devices.TapKey(key);
                }

                return;
            }
        }

        foreach (var source in input.Map.Get(action))
        {
            if (source.Kind == InputSourceKind.GamepadButton)
            {
                if (!devices.IsGamepadConnected(0))
                {
                    devices.ConnectGamepad(0, "script");
                }

                var button = (GamepadButton)source.Code;
                if (e.Down || e.Code == 1)
                {
                    devices.SetGamepadButton(0, button, e.Down);
                }
                else
                {
                    // A tap: down now; up comes with the next frame's read, as a key's would.
                    devices.SetGamepadButton(0, button, true);
                    devices.SetGamepadButton(0, button, false);
                }

                return;
            }
        }
    }
}
