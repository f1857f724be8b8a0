namespace Hunker.Engine.Input;

/// <summary>
/// The input of a runtime (<see cref="Runtime.GameRuntime.Input"/>): the devices a host reports, the binding
/// table, and each frame's state of every action — down, pressed this frame, released this frame.
/// </summary>
/// <remarks>
/// <para>The runtime reads the devices once at the start of each frame, before any component runs, so every
/// caller in a frame sees the same answers. An action is down while any of its controls is; it is pressed in
/// the frame one of them went down (a tap shorter than a frame included). A gamepad button counts on any
/// connected gamepad. An axis control goes down when the axis passes <see cref="AxisPressThreshold"/> in its
/// direction and up when it falls back under <see cref="AxisReleaseThreshold"/>.</para>
/// <para>One press does one thing. Whoever handles an action calls <see cref="Consume(InputAction)"/>: the controls that
/// pressed it this frame stop counting — for every action — until they are let go. So when Esc both goes back
/// and pauses, the panel that takes it as "back" leaves nothing for the pause; and the A button that confirmed
/// a menu does not then fire.</para>
/// <para>Nothing here allocates per frame.</para>
/// </remarks>
public sealed class InputSystem
{
    // Every control has a slot: the keys, then the gamepad buttons, then each axis's two directions.
    private const int ButtonBase = InputDevices.KeyCount;
    private const int AxisBase = ButtonBase + InputDevices.GamepadButtonCount;
    private const int SourceCount = AxisBase + (2 * InputDevices.GamepadAxisCount);

    private readonly bool[] _down = new bool[SourceCount];
    private readonly bool[] _pressed = new bool[SourceCount];
    private readonly bool[] _consumed = new bool[SourceCount];
    private readonly bool[] _actionDown = new bool[InputActions.Count];
    private readonly bool[] _actionWasDown = new bool[InputActions.Count];
    private int _mapVersion = -1;

    /// <summary>The keyboard and gamepads, as the host reports them.</summary>
    public InputDevices Devices { get; } = new();

    /// <summary>Which controls trigger which action.</summary>
    public InputMap Map { get; } = new();

    /// <summary>How far an axis must be pushed for its direction to count as pressed (default 0.5).</summary>
    public float AxisPressThreshold { get; set; } = 0.5f;

    /// <summary>Below how far a pushed axis counts as let go again (default 0.35).</summary>
    public float AxisReleaseThreshold { get; set; } = 0.35f;

    /// <summary>True in a frame in which a gamepad was connected.</summary>
    public bool GamepadConnectedThisFrame { get; private set; }

    /// <summary>True in a frame in which a gamepad was disconnected.</summary>
    public bool GamepadDisconnectedThisFrame { get; private set; }

    /// <summary>Whether a keyboard key or a gamepad control was the last to be pressed (keyboard until a gamepad is used).</summary>
    public bool LastUsedGamepad { get; private set; }

    /// <summary>True while a control of <paramref name="action"/> is down and has not been consumed.</summary>
    public bool IsDown(InputAction action)
    {
        foreach (var source in Map.Get(action))
        {
            var i = SlotOf(source);
            if (_down[i] && !_consumed[i])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True in the frame a control of <paramref name="action"/> was pressed, unless that press was consumed.</summary>
    public bool WasPressed(InputAction action)
    {
        foreach (var source in Map.Get(action))
        {
            var i = SlotOf(source);
            if (_pressed[i] && !_consumed[i])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True in the frame <paramref name="action"/> stopped being down (let go, or consumed while held).</summary>
    public bool WasReleased(InputAction action) => _actionWasDown[(int)action] && !IsDown(action);

    /// <summary>True while <paramref name="source"/> is down (consumed or not).</summary>
    public bool IsDown(InputSource source) => !source.IsNone && _down[SlotOf(source)];

    /// <summary>
    /// Takes this frame's press of <paramref name="action"/>: each of its controls pressed this frame stops counting,
    /// for every action, until it is let go.
    /// </summary>
    public void Consume(InputAction action)
    {
        foreach (var source in Map.Get(action))
        {
            var i = SlotOf(source);
            if (_pressed[i])
            {
                _consumed[i] = true;
            }
        }
    }

    /// <summary>
    /// The first control pressed this frame and not consumed — keys before gamepad buttons before axes — for a
    /// settings screen waiting for the control to bind; false when none was.
    /// </summary>
    public bool TryGetPressedSource(out InputSource source)
    {
        for (var i = 0; i < SourceCount; i++)
        {
            if (_pressed[i] && !_consumed[i])
            {
                source = SourceAt(i);
                return true;
            }
        }

        source = default;
        return false;
    }

    /// <summary>Takes this frame's press of one control (see <see cref="Consume(InputAction)"/>), such as the one a settings screen just bound.</summary>
    public void Consume(InputSource source)
    {
        if (!source.IsNone && _pressed[SlotOf(source)])
        {
            _consumed[SlotOf(source)] = true;
        }
    }

    /// <summary>Reads the devices for a new frame. Called by the runtime at the start of each frame.</summary>
    internal void Update()
    {
        var devices = Devices;
        Array.Clear(_pressed);

        // Keys that are neither down nor pressed are up; only the tracked ones can have changed.
        for (var k = 0; k < ButtonBase; k++)
        {
            _down[k] = false;
        }

        foreach (var key in devices.TrackedKeyCodes)
        {
            _down[key] = devices.KeyDown(key);
            _pressed[key] = devices.WasKeyPressed(key);
            LastUsedGamepad &= !_pressed[key];
        }

        for (var b = 1; b < InputDevices.GamepadButtonCount; b++)
        {
            _down[ButtonBase + b] = devices.ButtonState(b, out var pressed);
            _pressed[ButtonBase + b] = pressed;
            LastUsedGamepad |= pressed;
        }

        for (var a = 0; a < InputDevices.GamepadAxisCount; a++)
        {
            UpdateAxis(AxisBase + (2 * a), devices.AxisPush(a, positive: true));
            UpdateAxis(AxisBase + (2 * a) + 1, devices.AxisPush(a, positive: false));
        }

        // A consumed control counts again once it has been let go: when it is up, or pressed anew (a new press means
        // it was let go in between, perhaps within one frame).
        for (var i = 0; i < SourceCount; i++)
        {
            if (_consumed[i] && (!_down[i] || _pressed[i]))
            {
                _consumed[i] = false;
            }
        }

        var (connects, disconnects) = devices.GamepadChanges;
        GamepadConnectedThisFrame = connects > 0;
        GamepadDisconnectedThisFrame = disconnects > 0;
        devices.EndRead();

        // A changed map starts every action afresh, so a control that left an action does not read as its release.
        var remapped = _mapVersion != Map.Version;
        _mapVersion = Map.Version;
        for (var a = 0; a < InputActions.Count; a++)
        {
            _actionWasDown[a] = !remapped && _actionDown[a];
            _actionDown[a] = IsDown((InputAction)a);
        }
    }

    private static int SlotOf(InputSource source) => source.Kind switch
    {
        InputSourceKind.Key => source.Code,
        InputSourceKind.GamepadButton => ButtonBase + source.Code,
        InputSourceKind.GamepadAxisPositive => AxisBase + (2 * source.Code),
        InputSourceKind.GamepadAxisNegative => AxisBase + (2 * source.Code) + 1,
        _ => throw new ArgumentOutOfRangeException(nameof(source), source, "No control given."),
    };

    private static InputSource SourceAt(int slot)
    {
        if (slot < ButtonBase)
        {
            return InputSource.Of((Key)slot);
        }

        if (slot < AxisBase)
        {
            return InputSource.Of((GamepadButton)(slot - ButtonBase));
        }

        var axis = (slot - AxisBase) / 2;
        return InputSource.Of((GamepadAxis)axis, positive: (slot - AxisBase) % 2 == 0);
    }

    private void UpdateAxis(int slot, float push)
    {
        if (!_down[slot] && push >= AxisPressThreshold)
        {
            _down[slot] = true;
            _pressed[slot] = true;
            LastUsedGamepad = true;
        }
        else if (_down[slot] && push < AxisReleaseThreshold)
        {
            _down[slot] = false;
        }
    }
}
