namespace Hunker.Engine.Input;

/// <summary>
/// What the player can ask for, whatever the device: the game binds keys, gamepad buttons and stick
/// directions to these (<see cref="InputMap"/>) and reacts to the actions, never to the devices.
/// </summary>
public enum InputAction
{
    /// <summary>Held to fire.</summary>
    Fire,

    /// <summary>Picks the weapon in loadout slot 1.</summary>
    Weapon1,

    /// <summary>Picks the weapon in loadout slot 2.</summary>
    Weapon2,

    /// <summary>Picks the weapon in loadout slot 3.</summary>
    Weapon3,

    /// <summary>Picks the weapon in loadout slot 4.</summary>
    Weapon4,

    /// <summary>Picks the weapon in loadout slot 5.</summary>
    Weapon5,

    /// <summary>Picks the weapon in loadout slot 6.</summary>
    Weapon6,

    /// <summary>Picks the weapon in loadout slot 7.</summary>
    Weapon7,

    /// <summary>Picks the weapon in loadout slot 8.</summary>
    Weapon8,

    /// <summary>Picks the weapon in loadout slot 9.</summary>
    Weapon9,

    /// <summary>Picks the next weapon of the loadout.</summary>
    NextWeapon,

    /// <summary>Picks the previous weapon of the loadout.</summary>
    PreviousWeapon,

    /// <summary>Pauses (or resumes) play.</summary>
    Pause,

    /// <summary>Presses the focused control of a menu.</summary>
    Confirm,

    /// <summary>Leaves the current menu or panel.</summary>
    Back,

    /// <summary>Moves the focus up.</summary>
    NavigateUp,

    /// <summary>Moves the focus down.</summary>
    NavigateDown,

    /// <summary>Moves the focus left (or lowers a focused slider).</summary>
    NavigateLeft,

    /// <summary>Moves the focus right (or raises a focused slider).</summary>
    NavigateRight,

    /// <summary>Moves the focus to the next control in order (backwards while Shift is held).</summary>
    FocusNext,

    /// <summary>Moves the focus to the previous control in order.</summary>
    FocusPrevious,

    /// <summary>Toggles fullscreen (window host).</summary>
    Fullscreen,

    /// <summary>Saves a screenshot (window host).</summary>
    Screenshot,
}
