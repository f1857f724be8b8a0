namespace Hunker.Engine.Input;

/// <summary>
/// An analogue axis of a standard gamepad. Sticks run from −1 to 1 (x to the right, y downwards, as on screen);
/// triggers from 0 at rest to 1 pulled fully.
/// </summary>
public enum GamepadAxis
{
    /// <summary>The left stick, left (−1) to right (1).</summary>
    LeftX = 0,

    /// <summary>The left stick, up (−1) to down (1).</summary>
    LeftY = 1,

    /// <summary>The right stick, left (−1) to right (1).</summary>
    RightX = 2,

    /// <summary>The right stick, up (−1) to down (1).</summary>
    RightY = 3,

    /// <summary>The left trigger, 0 to 1.</summary>
    LeftTrigger = 4,

    /// <summary>The right trigger, 0 to 1.</summary>
    RightTrigger = 5,
}
