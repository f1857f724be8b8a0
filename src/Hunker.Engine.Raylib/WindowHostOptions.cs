namespace Hunker.Engine.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed class WindowHostOptions
{
    /// <summary>Width of the window's drawing area, in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Height of the window's drawing area, in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Whether the window starts covering the whole monitor (borderless).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Whether frames wait for the display's refresh.</summary>
    public bool Vsync { get; init; } = true;

    /// <summary>
    /// Whether edges are smoothed by multisampling; chosen before the window is made, so it holds for the run. Null
    /// (the default) lets the graphics decide: off under a software rasteriser, on otherwise (see
    /// <see cref="GlRendererProbe"/>).
    /// </summary>
    public bool? Multisampling { get; init; }

    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Hunker Down";
}
