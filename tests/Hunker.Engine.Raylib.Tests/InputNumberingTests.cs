/*
 * Compares the engine's input enums with raylib's by number, since a value passed across as a
 * plain integer means the wrong control if the two differ. Keys are walked by enumeration and
 * paired by name through RaylibName, so a key added to the engine is checked without a change
 * here. Buttons have different names on the two sides and are paired by a hand-written table; axes
 * share their names and are parsed directly.
 */
using Hunker.Engine.Input;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibKey = Raylib_cs.KeyboardKey;

namespace Hunker.Engine.Raylib.Tests;

/// <summary>
/// The host hands raylib's key, button and axis numbers to the engine as they are: each of the engine's values
/// must be the number raylib gives the same key or control.
/// </summary>
public sealed class InputNumberingTests
{
    /// <summary>
    /// The index is the digit itself, so the order matters: Digit7 gives '7' - '0' = 7, which picks
    /// "Seven".
    /// </summary>
    private static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    [Fact]
    public void Every_key_has_raylibs_number_for_that_key()
    {
        // Mismatches are gathered rather than asserted one at a time, so one failing run lists
        // them together.
        var wrong = new List<string>();
        foreach (var key in Enum.GetValues<Key>())
        {
            // None stands for no key and has no raylib key to be compared with.
            if (key == Key.None)
            {
                continue;
            }

            var name = RaylibName(key.ToString());
            // A key fails in two ways: raylib has no key of the translated name, or it has one
            // with another number.
            if (!Enum.TryParse<RaylibKey>(name, out var raylib) || (int)raylib != (int)key)
            {
                wrong.Add($"{key} = {(int)key}, raylib's {name} = {(Enum.IsDefined(raylib) ? (int)raylib : -1)}");
            }
        }

        Assert.Empty(wrong);
    }

    [Fact]
    public void Gamepad_buttons_and_axes_have_raylibs_numbers()
    {
        (GamepadButton Engine, RaylibButton Raylib)[] buttons =
        [
            (GamepadButton.None, RaylibButton.Unknown),
            (GamepadButton.DPadUp, RaylibButton.LeftFaceUp),
            (GamepadButton.DPadRight, RaylibButton.LeftFaceRight),
            (GamepadButton.DPadDown, RaylibButton.LeftFaceDown),
            (GamepadButton.DPadLeft, RaylibButton.LeftFaceLeft),
            (GamepadButton.North, RaylibButton.RightFaceUp),
            (GamepadButton.East, RaylibButton.RightFaceRight),
            (GamepadButton.South, RaylibButton.RightFaceDown),
            (GamepadButton.West, RaylibButton.RightFaceLeft),
            (GamepadButton.LeftShoulder, RaylibButton.LeftTrigger1),
            (GamepadButton.LeftTrigger, RaylibButton.LeftTrigger2),
            (GamepadButton.RightShoulder, RaylibButton.RightTrigger1),
            (GamepadButton.RightTrigger, RaylibButton.RightTrigger2),
            (GamepadButton.Select, RaylibButton.MiddleLeft),
            (GamepadButton.Home, RaylibButton.Middle),
            (GamepadButton.Start, RaylibButton.MiddleRight),
            (GamepadButton.LeftStick, RaylibButton.LeftThumb),
            (GamepadButton.RightStick, RaylibButton.RightThumb),
        ];

        // Both sides are sorted and compared whole, so a button left out of the table, or listed
        // twice, fails here. Without this the number check below would pass over a missing button.
        Assert.Equal(Enum.GetValues<GamepadButton>().Order(), buttons.Select(b => b.Engine).Order());
        Assert.All(buttons, b => Assert.Equal((int)b.Raylib, (int)b.Engine));

        // Enum.Parse throws when raylib has no axis of that name, which fails the test as a wrong
        // number does.
        Assert.All(Enum.GetValues<GamepadAxis>(), axis => Assert.Equal((int)Enum.Parse<RaylibAxis>(axis.ToString()), (int)axis));
        Assert.Equal(InputDevices.GamepadAxisCount, Enum.GetValues<GamepadAxis>().Length);
    }

    // Where raylib names a key differently: the top-row digits by word, the keypad as "Kp", the context-menu key.
    private static string RaylibName(string engine) => engine switch
    {
        ['D', 'i', 'g', 'i', 't', var d] => DigitNames[d - '0'],
        _ when engine.StartsWith("Keypad", StringComparison.Ordinal) => "Kp" + engine["Keypad".Length..],
        "Menu" => "KeyboardMenu",
        _ => engine,
    };
}
