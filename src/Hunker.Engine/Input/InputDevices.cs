namespace Hunker.Engine.Input;

/// <summary>
/// The raw state of the keyboard and the gamepads as a host (or a test's script) reports it: which keys and
/// buttons are down, where the axes stand, which gamepads are connected. The runtime reads it once at the
/// start of each frame (<see cref="InputSystem"/>); what changes between two frames counts in the next.
/// </summary>
/// <remarks>
/// <para>A key or button going down is a press. A press may also be reported on its own
/// (<see cref="PressKey"/>): a tap shorter than a frame, pressed and released between two reads, still counts
/// once. Disconnecting a gamepad lets go of all its buttons and centres its axes, so nothing stays held.</para>
/// <para>Nothing here allocates after construction, except a gamepad's name when it connects.</para>
/// </remarks>
public sealed class InputDevices
{
    /// <summary>Keys are numbered below this (see <see cref="Key"/>).</summary>
    public const int KeyCount = 512;

    /// <summary>Gamepad buttons are numbered below this (see <see cref="GamepadButton"/>).</summary>
    public const int GamepadButtonCount = 32;

    /// <summary>Number of gamepad axes (see <see cref="GamepadAxis"/>).</summary>
    public const int GamepadAxisCount = 6;

    /// <summary>Number of gamepads followed at once, in slots 0 to 3.</summary>
    public const int MaxGamepads = 4;

    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];

    // The keys that are down or were pressed since the last read, listed so a host can poll just those for release.
    private readonly int[] _tracked = new int[KeyCount];
    private readonly int[] _trackedAt = new int[KeyCount];
    private int _trackedCount;

    private readonly Pad[] _pads = [new(), new(), new(), new()];
    private int _connects;
    private int _disconnects;

    /// <summary>Hears every change reported here (a recorder of runs); null for none.</summary>
    public IInputObserver? Observer { get; set; }

    /// <summary>True while <paramref name="key"/> is held down.</summary>
    public bool IsKeyDown(Key key) => IsKey(key) && _keyDown[(int)key];

    /// <summary>Sets whether <paramref name="key"/> is down; going down is a press.</summary>
    public void SetKey(Key key, bool down)
    {
        if (!IsKey(key))
        {
            return;
        }

        var i = (int)key;
        if (down != _keyDown[i])
        {
            Observer?.Observe(new InputEvent(InputEventKind.Key, Code: i, Down: down));
        }

        if (down && !_keyDown[i])
        {
            _keyPressed[i] = true;
        }

        _keyDown[i] = down;
        Track(i);
    }

    /// <summary>
    /// Reports a press of <paramref name="key"/> without saying whether it is still down (a host reading a queue of
    /// key presses). Follow it with <see cref="SetKey"/> when the key's state is known.
    /// </summary>
    public void PressKey(Key key)
    {
        if (!IsKey(key))
        {
            return;
        }

        Observer?.Observe(new InputEvent(InputEventKind.KeyPress, Code: (int)key));
        _keyPressed[(int)key] = true;
        Track((int)key);
    }

    /// <summary>A tap: <paramref name="key"/> is pressed and already up again by the next frame (a script's key stroke).</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        SetKey(key, false);
    }

    /// <summary>
    /// Copies into <paramref name="into"/> the keys that are down or were pressed since the last read (at most
    /// its length) and returns how many: the keys a host polls each frame to see them released.
    /// </summary>
    public int CopyTrackedKeys(Span<Key> into)
    {
        var n = Math.Min(into.Length, _trackedCount);
        for (var i = 0; i < n; i++)
        {
            into[i] = (Key)_tracked[i];
        }

        return n;
    }

    /// <summary>True while a gamepad is connected in <paramref name="slot"/>.</summary>
    public bool IsGamepadConnected(int slot) => (uint)slot < MaxGamepads && _pads[slot].Connected;

    /// <summary>The name the gamepad in <paramref name="slot"/> gave when it connected, or null.</summary>
    public string? GamepadName(int slot) => (uint)slot < MaxGamepads ? _pads[slot].Name : null;

    /// <summary>Number of connected gamepads.</summary>
    public int ConnectedGamepads
    {
        get
        {
            var n = 0;
            foreach (var pad in _pads)
            {
                n += pad.Connected ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>A gamepad was connected in <paramref name="slot"/> (0 to 3); already connected, only its name is taken.</summary>
    public void ConnectGamepad(int slot, string? name = null)
    {
        var pad = PadAt(slot);
        Observer?.Observe(new InputEvent(InputEventKind.GamepadConnect, Slot: slot, Name: name));
        pad.Name = name;
        if (pad.Connected)
        {
            return;
        }

        pad.Connected = true;
        _connects++;
    }

    /// <summary>The gamepad in <paramref name="slot"/> went away: its buttons are let go and its axes centred.</summary>
    public void DisconnectGamepad(int slot)
    {
        var pad = PadAt(slot);
        if (!pad.Connected)
        {
            return;
        }

        Observer?.Observe(new InputEvent(InputEventKind.GamepadDisconnect, Slot: slot));
        pad.Connected = false;
        pad.Release();
        _disconnects++;
    }

    /// <summary>True while <paramref name="button"/> is down on the gamepad in <paramref name="slot"/>.</summary>
    public bool IsGamepadButtonDown(int slot, GamepadButton button) =>
        IsGamepadConnected(slot) && IsButton(button) && _pads[slot].Down[(int)button];

    /// <summary>Sets whether <paramref name="button"/> is down on the connected gamepad in <paramref name="slot"/>; going down is a press.</summary>
    public void SetGamepadButton(int slot, GamepadButton button, bool down)
    {
        if (!IsGamepadConnected(slot) || !IsButton(button))
        {
            return;
        }

        var pad = _pads[slot];
        var i = (int)button;
        if (down != pad.Down[i])
        {
            Observer?.Observe(new InputEvent(InputEventKind.GamepadButton, Slot: slot, Code: i, Down: down));
        }

        if (down && !pad.Down[i])
        {
            pad.Pressed[i] = true;
        }

        pad.Down[i] = down;
    }

    /// <summary>Where <paramref name="axis"/> of the gamepad in <paramref name="slot"/> stands (0 when not connected).</summary>
    public float GetGamepadAxis(int slot, GamepadAxis axis) =>
        IsGamepadConnected(slot) && IsAxis(axis) ? _pads[slot].Axes[(int)axis] : 0f;

    /// <summary>Sets where <paramref name="axis"/> of the connected gamepad in <paramref name="slot"/> stands (clamped to −1..1; not a number is 0).</summary>
    public void SetGamepadAxis(int slot, GamepadAxis axis, float value)
    {
        if (IsGamepadConnected(slot) && IsAxis(axis))
        {
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
            if (clamped != _pads[slot].Axes[(int)axis])
            {
                Observer?.Observe(new InputEvent(InputEventKind.GamepadAxis, Slot: slot, Code: (int)axis, X: clamped));
            }

            _pads[slot].Axes[(int)axis] = clamped;
        }
    }

    /// <summary>Lets go of every key and button and centres every axis (the window lost focus: releases made elsewhere never arrive).</summary>
    public void ReleaseAll()
    {
        Observer?.Observe(new InputEvent(InputEventKind.ReleaseAll));
        for (var i = 0; i < _trackedCount; i++)
        {
            _keyDown[_tracked[i]] = false;
        }

        foreach (var pad in _pads)
        {
            pad.Release();
        }
    }

    /// <summary>True when key code <paramref name="key"/> was pressed since the last read.</summary>
    internal bool WasKeyPressed(int key) => _keyPressed[key];

    /// <summary>True while key code <paramref name="key"/> is down.</summary>
    internal bool KeyDown(int key) => _keyDown[key];

    /// <summary>The keys worth reading this frame: those down or pressed since the last read.</summary>
    internal ReadOnlySpan<int> TrackedKeyCodes => _tracked.AsSpan(0, _trackedCount);

    /// <summary>True when any connected gamepad has <paramref name="button"/> down; <paramref name="pressed"/> when any pressed it since the last read.</summary>
    internal bool ButtonState(int button, out bool pressed)
    {
        var down = false;
        pressed = false;
        foreach (var pad in _pads)
        {
            if (pad.Connected)
            {
                down |= pad.Down[button];
                pressed |= pad.Pressed[button];
            }
        }

        return down;
    }

    /// <summary>The furthest any connected gamepad pushes <paramref name="axis"/> in one direction (0 when none does).</summary>
    internal float AxisPush(int axis, bool positive)
    {
        var most = 0f;
        foreach (var pad in _pads)
        {
            if (pad.Connected)
            {
                most = MathF.Max(most, positive ? pad.Axes[axis] : -pad.Axes[axis]);
            }
        }

        return most;
    }

    /// <summary>Connections and disconnections since the last read.</summary>
    internal (int Connects, int Disconnects) GamepadChanges => (_connects, _disconnects);

    /// <summary>Called after each read: presses have been counted, and keys that are up need no more polling.</summary>
    internal void EndRead()
    {
        for (var i = _trackedCount - 1; i >= 0; i--)
        {
            var key = _tracked[i];
            _keyPressed[key] = false;
            if (!_keyDown[key])
            {
                Untrack(i);
            }
        }

        foreach (var pad in _pads)
        {
            Array.Clear(pad.Pressed);
        }

        _connects = 0;
        _disconnects = 0;
    }

    private static bool IsKey(Key key) => (uint)key < KeyCount && key != Key.None;

    private static bool IsButton(GamepadButton button) => (uint)button < GamepadButtonCount && button != GamepadButton.None;

    private static bool IsAxis(GamepadAxis axis) => (uint)axis < GamepadAxisCount;

    private Pad PadAt(int slot)
    {
        if ((uint)slot >= MaxGamepads)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "Gamepad slots are 0 to 3.");
        }

        return _pads[slot];
    }

    private void Track(int key)
    {
        if (_trackedAt[key] != 0)
        {
            return;
        }

        _tracked[_trackedCount] = key;
        _trackedCount++;
        _trackedAt[key] = _trackedCount;
    }

    private void Untrack(int position)
    {
        var key = _tracked[position];
        _trackedAt[key] = 0;
        _trackedCount--;
        if (position < _trackedCount)
        {
            var moved = _tracked[_trackedCount];
            _tracked[position] = moved;
            _trackedAt[moved] = position + 1;
        }
    }

    private sealed class Pad
    {
        public bool Connected { get; set; }

        public string? Name { get; set; }

        public bool[] Down { get; } = new bool[GamepadButtonCount];

        public bool[] Pressed { get; } = new bool[GamepadButtonCount];

        public float[] Axes { get; } = new float[GamepadAxisCount];

        public void Release()
        {
            Array.Clear(Down);
            Array.Clear(Axes);
        }
    }
}
