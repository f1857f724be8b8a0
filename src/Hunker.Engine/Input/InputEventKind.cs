namespace Hunker.Engine.Input;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind
{
    /// <summary>A key went down or up: <see cref="InputEvent.Code"/> is the key, <see cref="InputEvent.Down"/> its state.</summary>
    Key,

    /// <summary>A key press reported on its own (a tap shorter than a frame): <see cref="InputEvent.Code"/> is the key.</summary>
    KeyPress,

    /// <summary>A gamepad connected in slot <see cref="InputEvent.Slot"/>; <see cref="InputEvent.Name"/> is its name.</summary>
    GamepadConnect,

    /// <summary>The gamepad in slot <see cref="InputEvent.Slot"/> went away.</summary>
    GamepadDisconnect,

    /// <summary>A gamepad button went down or up: slot, button code, state.</summary>
    GamepadButton,

    /// <summary>A gamepad axis moved: slot, axis code, <see cref="InputEvent.X"/> is where it stands.</summary>
    GamepadAxis,

    /// <summary>Every key and button was let go and every axis centred.</summary>
    ReleaseAll,

    /// <summary>The pointer went down at (<see cref="InputEvent.X"/>, <see cref="InputEvent.Y"/>).</summary>
    PointerDown,

    /// <summary>The pointer moved to (X, Y).</summary>
    PointerMove,

    /// <summary>The pointer went up at (X, Y).</summary>
    PointerUp,

    /// <summary>The screen took the size (<see cref="InputEvent.Slot"/> × <see cref="InputEvent.Code"/>) pixels.</summary>
    ScreenSize,

    /// <summary>The application paused (<see cref="InputEvent.Down"/> true) or resumed.</summary>
    Pause,

    /// <summary>The widget <see cref="InputEvent.Name"/> was tapped by name.</summary>
    Click,

    /// <summary>The widget <see cref="InputEvent.Name"/> was pressed by name and held.</summary>
    Hold,

    /// <summary>The widget <see cref="InputEvent.Name"/>, held by name, was let go.</summary>
    Release,
}
