using Hunker.Engine.Input;
using Hunker.Engine.Runtime;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The game's controls: the default keys and gamepad controls of every action, and which widgets the in-level
/// actions press. Menus are worked through their focus scopes (see <see cref="UiKit.Screen"/>); the loadout's
/// next and previous weapon are the loadout bar's own (<see cref="Hud.LoadoutCycle"/>).
/// </summary>
/// <remarks>
/// <para>Keyboard: Space holds the fire control; 1 to 9 pick the loadout cards, Q and E the previous and next;
/// Esc (or P) pauses; in menus the arrows and Tab (Shift+Tab back) move the focus, Enter presses it, Esc or
/// Backspace goes back; F11 toggles fullscreen, F12 saves a screenshot.</para>
/// <para>Gamepad: the right trigger or A holds the fire control; the d-pad picks cards 1 to 4 (up, right, down,
/// left), LB and RB the previous and next; Start pauses; in menus the d-pad or the left stick moves the focus, LB
/// and RB step through it, A presses, B goes back.</para>
/// <para>A control may serve two actions where only one can apply at a time: A fires in play and confirms in a
/// menu; Esc goes back in a menu and pauses in play; the d-pad moves the focus in a menu and picks cards in play.
/// The menu that takes a press takes it whole, so it never also reaches the level under the menu.</para>
/// </remarks>
public static class InputSetup
{
    // The focus ring, in canvas units: thick enough to find at a glance at 800×600, clear of the control's edge.
    private const float FocusRingWidth = 5f;
    private const float FocusRingGap = 4f;

    /// <summary>The default controls of every action (a settings screen's "reset" brings these back).</summary>
    public static IReadOnlyDictionary<InputAction, InputSource[]> Defaults { get; } = BuildDefaults();

    /// <summary>Gives <paramref name="runtime"/> the default controls and binds the in-level actions to their widgets.</summary>
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Input.Map.SetDefaults(Defaults);

        var bindings = runtime.UI.Bindings;
        bindings.BindHold(InputAction.Fire, GameScenes.FireButtonName);
        for (var slot = 1; slot <= InputActions.WeaponSlots; slot++)
        {
            bindings.BindTap(InputActions.Weapon(slot), LoadoutBuilder.LoadoutCardName(slot - 1));
        }

        bindings.BindTap(InputAction.Pause, HudBuilder.PauseButtonName);

        var focus = runtime.UI.Focus;
        focus.HighlightColor = UiPalette.FocusRing;
        focus.HighlightHaloColor = UiPalette.FocusHalo;
        focus.HighlightWidth = FocusRingWidth;
        focus.HighlightGap = FocusRingGap;
    }

    private static Dictionary<InputAction, InputSource[]> BuildDefaults()
    {
        var table = new Dictionary<InputAction, InputSource[]>
        {
            [InputAction.Fire] = [KeyOf(Key.Space), PadOf(GamepadButton.RightTrigger), PadOf(GamepadButton.South)],
            [InputAction.NextWeapon] = [KeyOf(Key.E), PadOf(GamepadButton.RightShoulder)],
            [InputAction.PreviousWeapon] = [KeyOf(Key.Q), PadOf(GamepadButton.LeftShoulder)],
            [InputAction.Pause] = [KeyOf(Key.Escape), KeyOf(Key.P), PadOf(GamepadButton.Start)],
            [InputAction.Confirm] = [KeyOf(Key.Enter), KeyOf(Key.KeypadEnter), PadOf(GamepadButton.South)],
            [InputAction.Back] = [KeyOf(Key.Escape), KeyOf(Key.Backspace), PadOf(GamepadButton.East)],
            [InputAction.NavigateUp] = [KeyOf(Key.Up), PadOf(GamepadButton.DPadUp), InputSource.Of(GamepadAxis.LeftY, positive: false)],
            [InputAction.NavigateDown] = [KeyOf(Key.Down), PadOf(GamepadButton.DPadDown), InputSource.Of(GamepadAxis.LeftY, positive: true)],
            [InputAction.NavigateLeft] = [KeyOf(Key.Left), PadOf(GamepadButton.DPadLeft), InputSource.Of(GamepadAxis.LeftX, positive: false)],
            [InputAction.NavigateRight] = [KeyOf(Key.Right), PadOf(GamepadButton.DPadRight), InputSource.Of(GamepadAxis.LeftX, positive: true)],
            [InputAction.FocusNext] = [KeyOf(Key.Tab), PadOf(GamepadButton.RightShoulder)],
            [InputAction.FocusPrevious] = [PadOf(GamepadButton.LeftShoulder)],
            [InputAction.Fullscreen] = [KeyOf(Key.F11)],
            [InputAction.Screenshot] = [KeyOf(Key.F12)],
        };

        // The d-pad picks the first four cards clockwise from the top.
        GamepadButton[] pad = [GamepadButton.DPadUp, GamepadButton.DPadRight, GamepadButton.DPadDown, GamepadButton.DPadLeft];
        for (var slot = 1; slot <= InputActions.WeaponSlots; slot++)
        {
            var digit = KeyOf(Key.Digit0 + slot);
            table[InputActions.Weapon(slot)] = slot <= pad.Length ? [digit, PadOf(pad[slot - 1])] : [digit];
        }

        return table;
    }

    private static InputSource KeyOf(Key key) => InputSource.Of(key);

    private static InputSource PadOf(GamepadButton button) => InputSource.Of(button);
}
