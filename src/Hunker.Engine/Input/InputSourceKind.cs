namespace Hunker.Engine.Input;

/// <summary>What kind of control an <see cref="InputSource"/> is.</summary>
public enum InputSourceKind
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>A keyboard key.</summary>
    Key,

    /// <summary>A gamepad button (on any connected gamepad).</summary>
    GamepadButton,

    /// <summary>A gamepad axis pushed past the press threshold in its positive direction (stick right or down, a trigger).</summary>
    GamepadAxisPositive,

    /// <summary>A gamepad axis pushed past the press threshold in its negative direction (stick left or up).</summary>
    GamepadAxisNegative,
}
