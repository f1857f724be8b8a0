namespace Hunker.Engine.Raylib;

/// <summary>What a bound key does to its widget.</summary>
public enum KeyBindingKind
{
    /// <summary>Pressing the key presses the widget; releasing the key releases it (a held finger).</summary>
    Hold,

    /// <summary>Pressing the key clicks the widget once.</summary>
    Tap,
}
