namespace Hunker.Engine.Input;

/// <summary>
/// A keyboard key, by its place on a US layout. The values are the common desktop key codes (printable keys
/// by their ASCII code, the others from 256), which is how window hosts usually number keys; every value is
/// below <see cref="InputDevices.KeyCount"/>.
/// </summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,

    /// <summary>The Space key.</summary>
    Space = 32,

    /// <summary>The Apostrophe key.</summary>
    Apostrophe = 39,

    /// <summary>The Comma key.</summary>
    Comma = 44,

    /// <summary>The Minus key.</summary>
    Minus = 45,

    /// <summary>The Period key.</summary>
    Period = 46,

    /// <summary>The Slash key.</summary>
    Slash = 47,

    /// <summary>The 0 key of the top row.</summary>
    Digit0 = 48,

    /// <summary>The 1 key of the top row.</summary>
    Digit1 = 49,

    /// <summary>The 2 key of the top row.</summary>
    Digit2 = 50,

    /// <summary>The 3 key of the top row.</summary>
    Digit3 = 51,

    /// <summary>The 4 key of the top row.</summary>
    Digit4 = 52,

    /// <summary>The 5 key of the top row.</summary>
    Digit5 = 53,

    /// <summary>The 6 key of the top row.</summary>
    Digit6 = 54,

    /// <summary>The 7 key of the top row.</summary>
    Digit7 = 55,

    /// <summary>The 8 key of the top row.</summary>
    Digit8 = 56,

    /// <summary>The 9 key of the top row.</summary>
    Digit9 = 57,

    /// <summary>The Semicolon key.</summary>
    Semicolon = 59,

    /// <summary>The Equal key.</summary>
    Equal = 61,

    /// <summary>The A key.</summary>
    A = 65,

    /// <summary>The B key.</summary>
    B = 66,

    /// <summary>The C key.</summary>
    C = 67,

    /// <summary>The D key.</summary>
    D = 68,

    /// <summary>The E key.</summary>
    E = 69,

    /// <summary>The F key.</summary>
    F = 70,

    /// <summary>The G key.</summary>
    G = 71,

    /// <summary>The H key.</summary>
    H = 72,

    /// <summary>The I key.</summary>
    I = 73,

    /// <summary>The J key.</summary>
    J = 74,

    /// <summary>The K key.</summary>
    K = 75,

    /// <summary>The L key.</summary>
    L = 76,

    /// <summary>The M key.</summary>
    M = 77,

    /// <summary>The N key.</summary>
    N = 78,

    /// <summary>The O key.</summary>
    O = 79,

    /// <summary>The P key.</summary>
    P = 80,

    /// <summary>The Q key.</summary>
    Q = 81,

    /// <summary>The R key.</summary>
    R = 82,

    /// <summary>The S key.</summary>
    S = 83,

    /// <summary>The T key.</summary>
    T = 84,

    /// <summary>The U key.</summary>
    U = 85,

    /// <summary>The V key.</summary>
    V = 86,

    /// <summary>The W key.</summary>
    W = 87,

    /// <summary>The X key.</summary>
    X = 88,

    /// <summary>The Y key.</summary>
    Y = 89,

    /// <summary>The Z key.</summary>
    Z = 90,

    /// <summary>The LeftBracket key.</summary>
    LeftBracket = 91,

    /// <summary>The Backslash key.</summary>
    Backslash = 92,

    /// <summary>The RightBracket key.</summary>
    RightBracket = 93,

    /// <summary>The Grave key.</summary>
    Grave = 96,

    /// <summary>The Escape key.</summary>
    Escape = 256,

    /// <summary>The Enter key.</summary>
    Enter = 257,

    /// <summary>The Tab key.</summary>
    Tab = 258,

    /// <summary>The Backspace key.</summary>
    Backspace = 259,

    /// <summary>The Insert key.</summary>
    Insert = 260,

    /// <summary>The Delete key.</summary>
    Delete = 261,

    /// <summary>The right arrow.</summary>
    Right = 262,

    /// <summary>The left arrow.</summary>
    Left = 263,

    /// <summary>The down arrow.</summary>
    Down = 264,

    /// <summary>The up arrow.</summary>
    Up = 265,

    /// <summary>The PageUp key.</summary>
    PageUp = 266,

    /// <summary>The PageDown key.</summary>
    PageDown = 267,

    /// <summary>The Home key.</summary>
    Home = 268,

    /// <summary>The End key.</summary>
    End = 269,

    /// <summary>The CapsLock key.</summary>
    CapsLock = 280,

    /// <summary>The ScrollLock key.</summary>
    ScrollLock = 281,

    /// <summary>The NumLock key.</summary>
    NumLock = 282,

    /// <summary>The PrintScreen key.</summary>
    PrintScreen = 283,

    /// <summary>The Pause key.</summary>
    Pause = 284,

    /// <summary>The F1 key.</summary>
    F1 = 290,

    /// <summary>The F2 key.</summary>
    F2 = 291,

    /// <summary>The F3 key.</summary>
    F3 = 292,

    /// <summary>The F4 key.</summary>
    F4 = 293,

    /// <summary>The F5 key.</summary>
    F5 = 294,

    /// <summary>The F6 key.</summary>
    F6 = 295,

    /// <summary>The F7 key.</summary>
    F7 = 296,

    /// <summary>The F8 key.</summary>
    F8 = 297,

    /// <summary>The F9 key.</summary>
    F9 = 298,

    /// <summary>The F10 key.</summary>
    F10 = 299,

    /// <summary>The F11 key.</summary>
    F11 = 300,

    /// <summary>The F12 key.</summary>
    F12 = 301,

    /// <summary>The keypad's 0 key.</summary>
    Keypad0 = 320,

    /// <summary>The keypad's 1 key.</summary>
    Keypad1 = 321,

    /// <summary>The keypad's 2 key.</summary>
    Keypad2 = 322,

    /// <summary>The keypad's 3 key.</summary>
    Keypad3 = 323,

    /// <summary>The keypad's 4 key.</summary>
    Keypad4 = 324,

    /// <summary>The keypad's 5 key.</summary>
    Keypad5 = 325,

    /// <summary>The keypad's 6 key.</summary>
    Keypad6 = 326,

    /// <summary>The keypad's 7 key.</summary>
    Keypad7 = 327,

    /// <summary>The keypad's 8 key.</summary>
    Keypad8 = 328,

    /// <summary>The keypad's 9 key.</summary>
    Keypad9 = 329,

    /// <summary>The keypad's Decimal key.</summary>
    KeypadDecimal = 330,

    /// <summary>The keypad's Divide key.</summary>
    KeypadDivide = 331,

    /// <summary>The keypad's Multiply key.</summary>
    KeypadMultiply = 332,

    /// <summary>The keypad's Subtract key.</summary>
    KeypadSubtract = 333,

    /// <summary>The keypad's Add key.</summary>
    KeypadAdd = 334,

    /// <summary>The keypad's Enter key.</summary>
    KeypadEnter = 335,

    /// <summary>The keypad's Equal key.</summary>
    KeypadEqual = 336,

    /// <summary>The LeftShift key.</summary>
    LeftShift = 340,

    /// <summary>The LeftControl key.</summary>
    LeftControl = 341,

    /// <summary>The LeftAlt key.</summary>
    LeftAlt = 342,

    /// <summary>The LeftSuper key.</summary>
    LeftSuper = 343,

    /// <summary>The RightShift key.</summary>
    RightShift = 344,

    /// <summary>The RightControl key.</summary>
    RightControl = 345,

    /// <summary>The RightAlt key.</summary>
    RightAlt = 346,

    /// <summary>The RightSuper key.</summary>
    RightSuper = 347,

    /// <summary>The context-menu key.</summary>
    Menu = 348,
}
