namespace Hunker.Engine.Runtime;

/// <summary>
/// What the window host is asked to show the game with: fullscreen, vertical sync, multisampling and shadows. The
/// game sets them; the host reads them each frame and applies what changed (<see cref="Version"/> counts the
/// changes, so comparing it costs nothing). Multisampling is chosen when the window is made, so a change to it
/// takes effect at the next start; <see cref="WindowMultisampling"/> says what the window was made with. Headless, nothing reads them.
/// </summary>
public sealed class DisplaySettings
{
    private bool _fullscreen;
    private bool _vsync = true;
    private bool _multisampling = true;
    private bool _shadows = true;

    /// <summary>Counts the changes of any setting; starts at 0.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the window fills the screen (borderless).</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set => Set(ref _fullscreen, value);
    }

    /// <summary>Whether frames wait for the display's refresh.</summary>
    public bool VSync
    {
        get => _vsync;
        set => Set(ref _vsync, value);
    }

    /// <summary>Whether edges are smoothed by multisampling (takes effect when the window is next made).</summary>
    public bool Multisampling
    {
        get => _multisampling;
        set => Set(ref _multisampling, value);
    }

    /// <summary>
    /// Whether the window the game runs in was made multisampled, as its host says when it starts running the game
    /// (the stored choice, or the host's own for the graphics it found); null without a window. Not a request, so
    /// setting it does not count as a change.
    /// </summary>
    public bool? WindowMultisampling { get; set; }

    /// <summary>Whether objects cast their shadows on the ground.</summary>
    public bool Shadows
    {
        get => _shadows;
        set => Set(ref _shadows, value);
    }

    private void Set(ref bool field, bool value)
    {
        if (field != value)
        {
            field = value;
            Version++;
        }
    }
}
