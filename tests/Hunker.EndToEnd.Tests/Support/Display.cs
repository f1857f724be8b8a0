namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// Where a test's game window goes: the display the tests run on, or else a virtual display (Xvfb) of the
/// test's own, started when the test asks and stopped on dispose. Xvfb is started directly rather than
/// through xvfb-run, which hands out display numbers by looking for lock files: runs in quick succession
/// (or a busy machine) catch a server of the last run still exiting, and the game then finds no display.
/// </summary>
public sealed class Display : IDisposable
{
    /// <summary>The screen of the virtual display, the game's default window size.</summary>
    public const string VirtualScreen = "1280x720x24";

    private readonly XvfbServer? _server;

    private Display(XvfbServer? server)
    {
        _server = server;
    }

    /// <summary>Whether the tests themselves run on a display (DISPLAY or WAYLAND_DISPLAY set, or not Linux).</summary>
    public static bool HasOwnDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Unavailable =>
        HasOwnDisplay || Tools.Find("Xvfb") is not null
            ? null
            : "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";

    /// <summary>The tests' own display, or a new virtual one when they have none.</summary>
    public static Display Open() => new(HasOwnDisplay ? null : XvfbServer.Start());

    /// <summary><paramref name="command"/> with its window sent to this display.</summary>
    public Command Show(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        return _server is null ? command : command.WithVariable("DISPLAY", _server.Name).WithVariable("WAYLAND_DISPLAY", null);
    }

    /// <summary>Stops the virtual display, if one was started.</summary>
    public void Dispose() => _server?.Dispose();
}
