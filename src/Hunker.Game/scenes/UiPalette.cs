using Hunker.Engine.Rendering;

namespace Hunker.Game.Scenes;

/// <summary>The colours of the game's interface, in one place so every screen agrees.</summary>
public static class UiPalette
{
    /// <summary>Dims the game behind a modal panel.</summary>
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.07f, 0.62f);

    /// <summary>Panels.</summary>
    public static readonly Color Panel = new(0.13f, 0.16f, 0.20f, 0.96f);

    /// <summary>Panel outlines.</summary>
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.10f);

    /// <summary>Titles.</summary>
    public static readonly Color Title = new(1f, 0.97f, 0.90f);

    /// <summary>Body text.</summary>
    public static readonly Color Body = new(0.80f, 0.84f, 0.88f);

    /// <summary>Confirming buttons.</summary>
    public static readonly Color Confirm = new(0.24f, 0.62f, 0.33f);

    /// <summary>Declining buttons.</summary>
    public static readonly Color Decline = new(0.76f, 0.32f, 0.25f);

    /// <summary>Neutral buttons.</summary>
    public static readonly Color Neutral = new(0.20f, 0.48f, 0.86f);

    /// <summary>Text on buttons.</summary>
    public static readonly Color ButtonText = new(1f, 1f, 1f);

    /// <summary>Text shadow.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
}
