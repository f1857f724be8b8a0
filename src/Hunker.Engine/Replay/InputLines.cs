/*
 * Turns one input into a line of words and back, so that recordings and scripts can be kept as
 * text. Format picks the wording from the event's kind, or from the action if the input has one;
 * TryParse picks a case by the first word and lets the case's guard check the rest. Both sides
 * must agree on which event field holds what, so a change to one wording needs the same change in
 * the other method. The frame number is left out here: Format does not write it and TryParse
 * returns frame 0 for the caller to replace. Nothing is kept between calls.
 */
using System.Globalization;
using Hunker.Engine.Input;

namespace Hunker.Engine.Replay;

/// <summary>
/// The words of one input in a recording, after its frame number: "key Space down", "press Escape",
/// "pad-connect 0 Pad name", "pad-disconnect 0", "pad-button 0 FaceDown up", "pad-axis 0 LeftX -0.5",
/// "release-all", "pointer-down 640 360", "pointer-move 641 360", "pointer-up 641 360", "size 1280 720",
/// "pause on", "click Play Button", "hold Fire Button", "release Fire Button"; in a script also "action Pause"
/// (a tap of the action's first key) and "action Fire down" / "action Fire up".
/// Keys, buttons, axes and actions go by their names; a widget's name is the rest of the line.
/// </summary>
public static class InputLines
{
    /// <summary>The words of <paramref name="input"/>.</summary>
    public static string Format(TimedInput input)
    {
        var e = input.Event;
        // An action is tested before the kind, because its event's kind is only a filler and would
        // otherwise be written as a key press.
        if (input.Action is { } action)
        {
            // Down wins over Code: Down gives "action Fire down", Code 1 without Down gives
            // "action Fire up", and neither gives the bare "action Fire", a tap.
            return "action " + action + (e.Down ? " down" : e.Code == 1 ? " up" : string.Empty);
        }

        // A screen size travels in the integer fields, width in Slot and height in Code, so 1280
        // by 720 becomes "size 1280 720". A kind without a wording throws instead of writing a
        // line that could not be read back.
        return e.Kind switch
        {
            InputEventKind.Key => $"key {(Key)e.Code} {UpDown(e.Down)}",
            InputEventKind.KeyPress => $"press {(Key)e.Code}",
            InputEventKind.GamepadConnect => e.Name is null ? $"pad-connect {Int(e.Slot)}" : $"pad-connect {Int(e.Slot)} {OneLine(e.Name)}",
            InputEventKind.GamepadDisconnect => $"pad-disconnect {Int(e.Slot)}",
            InputEventKind.GamepadButton => $"pad-button {Int(e.Slot)} {(GamepadButton)e.Code} {UpDown(e.Down)}",
            InputEventKind.GamepadAxis => $"pad-axis {Int(e.Slot)} {(GamepadAxis)e.Code} {Float(e.X)}",
            InputEventKind.ReleaseAll => "release-all",
            InputEventKind.PointerDown => $"pointer-down {Float(e.X)} {Float(e.Y)}",
            InputEventKind.PointerMove => $"pointer-move {Float(e.X)} {Float(e.Y)}",
            InputEventKind.PointerUp => $"pointer-up {Float(e.X)} {Float(e.Y)}",
            InputEventKind.ScreenSize => $"size {Int(e.Slot)} {Int(e.Code)}",
            InputEventKind.Pause => e.Down ? "pause on" : "pause off",
            InputEventKind.Click => "click " + OneLine(e.Name),
            InputEventKind.Hold => "hold " + OneLine(e.Name),
            InputEventKind.Release => "release " + OneLine(e.Name),
            _ => throw new ArgumentOutOfRangeException(nameof(input), e.Kind, "No such input."),
        };
    }

    /// <summary>Reads the words of one input; false with what is wrong. <paramref name="script"/> allows "action".</summary>
    public static bool TryParse(string words, bool script, out TimedInput input, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(words);
        input = default;
        // Only the first word is cut off, so the remainder keeps the spaces inside a widget's or
        // pad's name; args holds the same remainder cut into single words for the fixed forms.
        var head = words.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        var verb = head.Length > 0 ? head[0] : string.Empty;
        var rest = head.Length > 1 ? head[1].Trim() : string.Empty;
        var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        problem = null;
        switch (verb)
        {
            // The guard does the parsing as well as the checking: a wrong count or an unreadable
            // word makes the case fail, and the line ends in the default branch.
            case "key" when args.Length == 2 && TryName<Key>(args[0], out var key) && TryUpDown(args[1], out var down):
                input = new(0, new InputEvent(InputEventKind.Key, Code: (int)key, Down: down));
                return true;
            case "press" when args.Length == 1 && TryName<Key>(args[0], out var key):
                input = new(0, new InputEvent(InputEventKind.KeyPress, Code: (int)key));
                return true;
            case "pad-connect" when args.Length >= 1 && TrySlot(args[0], out var slot):
                // Cuts the name from rest, not from args, so "0 Pad name" gives slot 0 and "Pad
                // name"; a line with the slot alone gives a null name, which Format writes without
                // one.
                var name = rest.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
                input = new(0, new InputEvent(InputEventKind.GamepadConnect, Slot: slot, Name: name.Length > 1 ? name[1].Trim() : null));
                return true;
            case "pad-disconnect" when args.Length == 1 && TrySlot(args[0], out var slot):
                input = new(0, new InputEvent(InputEventKind.GamepadDisconnect, Slot: slot));
                return true;
            case "pad-button" when args.Length == 3 && TrySlot(args[0], out var slot) && TryName<GamepadButton>(args[1], out var button)
                && TryUpDown(args[2], out var down):
                input = new(0, new InputEvent(InputEventKind.GamepadButton, Slot: slot, Code: (int)button, Down: down));
                return true;
            case "pad-axis" when args.Length == 3 && TrySlot(args[0], out var slot) && TryName<GamepadAxis>(args[1], out var axis)
                && TryFloat(args[2], out var value):
                input = new(0, new InputEvent(InputEventKind.GamepadAxis, Slot: slot, Code: (int)axis, X: value));
                return true;
            case "release-all" when args.Length == 0:
                input = new(0, new InputEvent(InputEventKind.ReleaseAll));
                return true;
            case "pointer-down" or "pointer-move" or "pointer-up" when args.Length == 2 && TryFloat(args[0], out var x) && TryFloat(args[1], out var y):
                var kind = verb switch
                {
                    "pointer-down" => InputEventKind.PointerDown,
                    "pointer-move" => InputEventKind.PointerMove,
                    _ => InputEventKind.PointerUp,
                };
                input = new(0, new InputEvent(kind, X: x, Y: y));
                return true;
            case "size" when args.Length == 2 && TrySide(args[0], out var width) && TrySide(args[1], out var height):
                input = new(0, new InputEvent(InputEventKind.ScreenSize, Slot: width, Code: height));
                return true;
            case "pause" when args.Length == 1 && args[0] is "on" or "off":
                input = new(0, new InputEvent(InputEventKind.Pause, Down: args[0] == "on"));
                return true;
            // The whole remainder is the name, so "click Play Button" presses "Play Button"; an
            // empty name is refused.
            case "click" or "hold" or "release" when rest.Length > 0:
                var widget = verb switch
                {
                    "click" => InputEventKind.Click,
                    "hold" => InputEventKind.Hold,
                    _ => InputEventKind.Release,
                };
                input = new(0, new InputEvent(widget, Name: rest));
                return true;
            // Outside a script this guard fails, so an action line is reported as unreadable.
            case "action" when script && args.Length is 1 or 2 && TryName<InputAction>(args[0], out var action)
                && (args.Length == 1 || args[1] is "down" or "up"):
                var held = args.Length == 2 && args[1] == "down";
                var letGo = args.Length == 2 && args[1] == "up";
                // InputPlayer looks only at Down and Code for an action: "down" gives true and 0,
                // "up" gives false and 1, a tap false and 0.
                input = new(0, new InputEvent(InputEventKind.KeyPress, Code: letGo ? 1 : 0, Down: held), action);
                return true;
            default:
                // Blank text has no verb and gets its own message; either way input stays at its
                // default.
                problem = verb.Length == 0 ? "no input named" : $"cannot read '{words}'";
                return false;
        }
    }

    private static string UpDown(bool down) => down ? "down" : "up";

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    // "R" is the shortest text that reads back as the same float, so a replay presses exactly where the run did.
    private static string Float(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// An input must stay on one line, so line breaks in a name become spaces.
    /// </summary>
    private static string OneLine(string? text) => (text ?? string.Empty).Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>
    /// Enum.TryParse also takes numbers, so "0" is refused by its first character even where the
    /// enum defines that value. The parse comes first, so word[0] is never read from an empty word.
    /// </summary>
    private static bool TryName<T>(string word, out T value)
        where T : struct, Enum =>
        Enum.TryParse(word, ignoreCase: true, out value) && Enum.IsDefined(value) && !char.IsAsciiDigit(word[0]) && word[0] != '-';

    /// <summary>
    /// Unlike the names, these words must match in case; down is also false when the word is
    /// refused.
    /// </summary>
    private static bool TryUpDown(string word, out bool down)
    {
        down = word == "down";
        return word is "down" or "up";
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so a sign is refused and just the upper bound needs
    /// testing.
    /// </summary>
    private static bool TrySlot(string word, out int slot) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out slot) && slot < InputDevices.MaxGamepads;

    private static bool TrySide(string word, out int side) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side >= 1;

    /// <summary>
    /// The exponent form is accepted because "R" can write one, such as 1E-05; NaN and infinities
    /// parse but are refused here.
    /// </summary>
    private static bool TryFloat(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
