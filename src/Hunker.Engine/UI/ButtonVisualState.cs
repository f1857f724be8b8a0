namespace Hunker.Engine.UI;

/// <summary>What a button looks like right now; each state has a tint.</summary>
public enum ButtonVisualState
{
    /// <summary>Clickable and not held down.</summary>
    Normal,

    /// <summary>Held down by the pointer or a held key.</summary>
    Pressed,

    /// <summary>Not interactable, or the button component is disabled.</summary>
    Disabled,
}
