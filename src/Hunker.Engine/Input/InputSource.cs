using System.Globalization;

namespace Hunker.Engine.Input;

/// <summary>
/// One control an action can be bound to: a key, a gamepad button, or a gamepad axis pushed one way. Its text
/// form (<see cref="ToString"/>, read back by <see cref="TryParse"/>) is what a stored binding holds:
/// <c>key:Space</c>, <c>key:1</c>, <c>pad:South</c>, <c>axis:LeftY-</c>, <c>axis:RightTrigger+</c>.
/// </summary>
public readonly record struct InputSource
{
    private InputSource(InputSourceKind kind, int code)
    {
        Kind = kind;
        Code = code;
    }

    /// <summary>What kind of control this is.</summary>
    public InputSourceKind Kind { get; }

    /// <summary>The key, button or axis number.</summary>
    public int Code { get; }

    /// <summary>True for the empty source (the default value).</summary>
    public bool IsNone => Kind == InputSourceKind.None;

    /// <summary>The key of a key source.</summary>
    public Key Key => Kind == InputSourceKind.Key ? (Key)Code : Key.None;

    /// <summary>The button of a gamepad button source.</summary>
    public GamepadButton Button => Kind == InputSourceKind.GamepadButton ? (GamepadButton)Code : GamepadButton.None;

    /// <summary>The axis of an axis source (meaningless for other kinds).</summary>
    public GamepadAxis Axis => (GamepadAxis)Code;

    /// <summary>True for a gamepad button or axis.</summary>
    public bool IsGamepad => Kind is InputSourceKind.GamepadButton or InputSourceKind.GamepadAxisPositive or InputSourceKind.GamepadAxisNegative;

    /// <summary>A key.</summary>
    public static InputSource Of(Key key)
    {
        if (key == Key.None || (int)key < 0 || (int)key >= InputDevices.KeyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        }

        return new InputSource(InputSourceKind.Key, (int)key);
    }

    /// <summary>A gamepad button.</summary>
    public static InputSource Of(GamepadButton button)
    {
        if (button == GamepadButton.None || (int)button < 0 || (int)button >= InputDevices.GamepadButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button.");
        }

        return new InputSource(InputSourceKind.GamepadButton, (int)button);
    }

    /// <summary>A gamepad axis pushed towards its positive end (<paramref name="positive"/>) or its negative end.</summary>
    public static InputSource Of(GamepadAxis axis, bool positive)
    {
        if ((int)axis < 0 || (int)axis >= InputDevices.GamepadAxisCount)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not a gamepad axis.");
        }

        return new InputSource(positive ? InputSourceKind.GamepadAxisPositive : InputSourceKind.GamepadAxisNegative, (int)axis);
    }

    /// <summary>
    /// Reads the text form (see the type's summary; prefixes and names ignore case). False, with the empty source,
    /// for anything else.
    /// </summary>
    public static bool TryParse(string? text, out InputSource source)
    {
        source = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var trimmed = text.Trim();
        var colon = trimmed.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0)
        {
            return false;
        }

        var prefix = trimmed[..colon].Trim();
        var name = trimmed[(colon + 1)..].Trim();
        if (prefix.Equals("key", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            {
                source = Of(Key.Digit0 + (name[0] - '0'));
                return true;
            }

            if (TryName<Key>(name, out var key) && key != Key.None)
            {
                source = Of(key);
                return true;
            }

            return false;
        }

        if (prefix.Equals("pad", StringComparison.OrdinalIgnoreCase))
        {
            if (TryName<GamepadButton>(name, out var button) && button != GamepadButton.None)
            {
                source = Of(button);
                return true;
            }

            return false;
        }

        if (prefix.Equals("axis", StringComparison.OrdinalIgnoreCase) && name.Length > 1 && name[^1] is '+' or '-'
            && TryName<GamepadAxis>(name[..^1], out var axis))
        {
            source = Of(axis, name[^1] == '+');
            return true;
        }

        return false;
    }

    /// <summary>The text form: <c>key:Space</c>, <c>key:1</c>, <c>pad:South</c>, <c>axis:LeftY-</c>; empty for the empty source.</summary>
    public override string ToString() => Kind switch
    {
        InputSourceKind.Key when Key is >= Key.Digit0 and <= Key.Digit9 => "key:" + ((char)('0' + (Key - Key.Digit0))).ToString(),
        InputSourceKind.Key => "key:" + Name(Key),
        InputSourceKind.GamepadButton => "pad:" + Name(Button),
        InputSourceKind.GamepadAxisPositive => "axis:" + Name(Axis) + "+",
        InputSourceKind.GamepadAxisNegative => "axis:" + Name(Axis) + "-",
        _ => string.Empty,
    };

    /// <summary>
    /// A short name to show a player: the key's label ("Space", "Enter", "Esc", "1", "F11", "Up"), the button as
    /// an Xbox pad labels it ("A", "B", "LB", "RT", "Start", "D-pad up"), a stick direction ("Left stick up").
    /// </summary>
    public string DisplayName => Kind switch
    {
        InputSourceKind.Key => KeyName(Key),
        InputSourceKind.GamepadButton => ButtonName(Button),
        InputSourceKind.GamepadAxisPositive or InputSourceKind.GamepadAxisNegative => AxisName(Axis, Kind == InputSourceKind.GamepadAxisPositive),
        _ => string.Empty,
    };

    private static string Name<T>(T value)
        where T : struct, Enum => Enum.IsDefined(value) ? value.ToString() : Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

    // Names only: enum parsing would also take numbers ("65").
    private static bool TryName<T>(string name, out T value)
        where T : struct, Enum
    {
        value = default;
        return name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_')
               && Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    private static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + ((char)('0' + (key - Key.Keypad0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.KeypadEnter => "Keypad Enter",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        _ => Name(key),
    };

    private static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadRight => "D-pad right",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.North => "Y",
        GamepadButton.East => "B",
        GamepadButton.South => "A",
        GamepadButton.West => "X",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.Home => "Guide",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        _ => "Pad " + Name(button),
    };

    private static string AxisName(GamepadAxis axis, bool positive) => axis switch
    {
        GamepadAxis.LeftX => positive ? "Left stick right" : "Left stick left",
        GamepadAxis.LeftY => positive ? "Left stick down" : "Left stick up",
        GamepadAxis.RightX => positive ? "Right stick right" : "Right stick left",
        GamepadAxis.RightY => positive ? "Right stick down" : "Right stick up",
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        _ => Name(axis) + (positive ? "+" : "-"),
    };
}
