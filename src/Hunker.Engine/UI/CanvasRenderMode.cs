namespace Hunker.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, scaled from the canvas's reference resolution.</summary>
    ScreenSpace,

    /// <summary>On a plane in the 3D world, placed by the canvas object's transform and seen through a camera.</summary>
    WorldSpace,
}
