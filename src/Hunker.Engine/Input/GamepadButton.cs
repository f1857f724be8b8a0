namespace Hunker.Engine.Input;

/// <summary>
/// A button of a standard gamepad, by position (the face buttons by compass point: South is A on an Xbox pad,
/// cross on a PlayStation pad). Numbered from 1 as window hosts commonly number them: the d-pad clockwise from
/// up, the face buttons clockwise from the top, the left then right shoulder and trigger, the middle buttons,
/// the sticks' clicks.
/// </summary>
public enum GamepadButton
{
    /// <summary>No button.</summary>
    None = 0,

    /// <summary>D-pad up.</summary>
    DPadUp = 1,

    /// <summary>D-pad right.</summary>
    DPadRight = 2,

    /// <summary>D-pad down.</summary>
    DPadDown = 3,

    /// <summary>D-pad left.</summary>
    DPadLeft = 4,

    /// <summary>The top face button (Y, triangle).</summary>
    North = 5,

    /// <summary>The right face button (B, circle).</summary>
    East = 6,

    /// <summary>The bottom face button (A, cross).</summary>
    South = 7,

    /// <summary>The left face button (X, square).</summary>
    West = 8,

    /// <summary>The left shoulder button (LB, L1).</summary>
    LeftShoulder = 9,

    /// <summary>The left trigger, pressed past its click point (LT, L2).</summary>
    LeftTrigger = 10,

    /// <summary>The right shoulder button (RB, R1).</summary>
    RightShoulder = 11,

    /// <summary>The right trigger, pressed past its click point (RT, R2).</summary>
    RightTrigger = 12,

    /// <summary>The left middle button (Back, Select, Share).</summary>
    Select = 13,

    /// <summary>The middle button (Guide, PS).</summary>
    Home = 14,

    /// <summary>The right middle button (Start, Options).</summary>
    Start = 15,

    /// <summary>The left stick pressed in.</summary>
    LeftStick = 16,

    /// <summary>The right stick pressed in.</summary>
    RightStick = 17,
}
