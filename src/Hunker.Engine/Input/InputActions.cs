namespace Hunker.Engine.Input;

/// <summary>Facts about <see cref="InputAction"/>: how many there are, the weapon slots, names to show.</summary>
public static class InputActions
{
    /// <summary>Number of actions; they are numbered 0 to <c>Count − 1</c>.</summary>
    public const int Count = (int)InputAction.Screenshot + 1;

    /// <summary>Number of weapon slots with an action of their own.</summary>
    public const int WeaponSlots = 9;

    private static readonly string[] WeaponNames =
        ["Weapon 1", "Weapon 2", "Weapon 3", "Weapon 4", "Weapon 5", "Weapon 6", "Weapon 7", "Weapon 8", "Weapon 9"];

    /// <summary>The action of weapon slot <paramref name="slot"/> (1 to 9).</summary>
    public static InputAction Weapon(int slot)
    {
        if (slot is < 1 or > WeaponSlots)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "Weapon slots are numbered 1 to 9.");
        }

        return InputAction.Weapon1 + (slot - 1);
    }

    /// <summary>The weapon slot (1 to 9) of a weapon action, or 0 for any other action.</summary>
    public static int WeaponSlot(InputAction action) =>
        action is >= InputAction.Weapon1 and <= InputAction.Weapon9 ? action - InputAction.Weapon1 + 1 : 0;

    /// <summary>The action's name as a settings screen lists it ("Fire", "Weapon 3", "Navigate up").</summary>
    public static string DisplayName(InputAction action) => action switch
    {
        InputAction.Fire => "Fire",
        >= InputAction.Weapon1 and <= InputAction.Weapon9 => WeaponNames[action - InputAction.Weapon1],
        InputAction.NextWeapon => "Next weapon",
        InputAction.PreviousWeapon => "Previous weapon",
        InputAction.Pause => "Pause",
        InputAction.Confirm => "Confirm",
        InputAction.Back => "Back",
        InputAction.NavigateUp => "Navigate up",
        InputAction.NavigateDown => "Navigate down",
        InputAction.NavigateLeft => "Navigate left",
        InputAction.NavigateRight => "Navigate right",
        InputAction.FocusNext => "Next control",
        InputAction.FocusPrevious => "Previous control",
        InputAction.Fullscreen => "Fullscreen",
        InputAction.Screenshot => "Screenshot",
        _ => action.ToString(),
    };
}
