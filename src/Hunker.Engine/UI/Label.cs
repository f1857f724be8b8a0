using Hunker.Engine.Rendering;

namespace Hunker.Engine.UI;

/// <summary>
/// A text in a rectangle. The renderer measures, wraps and places the text; the model only holds what to draw.
/// Labels do not take the pointer by default, so a caption never hides the button under it.
/// </summary>
public sealed class Label : Widget
{
    private string _text = string.Empty;

    /// <summary>Creates a label that lets the pointer through.</summary>
    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The text; null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The height of a line in canvas units (default 24).</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>The font's name or path; null uses the default UI font.</summary>
    public string? Font { get; set; }

    /// <summary>Where the text sits in the rectangle (default centred).</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether long lines wrap at the rectangle's width (default true).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Whether the text is bold.</summary>
    public bool Bold { get; set; }

    /// <summary>The colour of a drop shadow under the text, or null for none.</summary>
    public Color? ShadowColor { get; set; }
}
