using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// Drives a running game's window as a person does, through the X server (xdotool), and waits for what each step
/// needs in the widget dump the game rewrites while it runs (--ui-dump FILE --ui-dump-every SECONDS): a button is
/// pressed once it is shown, takes presses and stands still, and released once the game has seen it go down, so
/// that no press falls between two frames of a slow machine. Every wait has a generous limit and fails early, with
/// the game's last words, when the game has ended.
/// </summary>
public sealed class WindowDriver
{
    /// <summary>The longest any one wait takes on a busy machine before the test fails.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private const string FullScreenAd = "Full Screen Ad";
    private const string CloseAdButton = "Close Ad Button";
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    private readonly XvfbServer _display;
    private readonly ChildProcess _game;
    private readonly string _dumpPath;
    private readonly string _dataDirectory;
    private readonly string _windowId;
    private readonly ITestOutputHelper _output;

    private WindowDriver(XvfbServer display, ChildProcess game, string dumpPath, string dataDirectory, string windowId, ITestOutputHelper output)
    {
        _display = display;
        _game = game;
        _dumpPath = dumpPath;
        _dataDirectory = dataDirectory;
        _windowId = windowId;
        _output = output;
    }

    /// <summary>
    /// Waits for the window of <paramref name="game"/> (which rewrites its dump at <paramref name="dumpPath"/> and keeps
    /// its debug log in <paramref name="dataDirectory"/>) to appear on <paramref name="display"/>.
    /// </summary>
    public static WindowDriver Attach(XvfbServer display, ChildProcess game, string dumpPath, string dataDirectory, ITestOutputHelper output)
    {
        ArgumentNullException.ThrowIfNull(display);
        ArgumentNullException.ThrowIfNull(game);
        var search = Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Hunker Down$");
        if (search.ExitCode != 0)
        {
            throw new Xunit.Sdk.XunitException("the game's window did not appear: " + search.Describe() + "\n" + game.Stderr);
        }

        var windowId = search.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        return new WindowDriver(display, game, dumpPath, dataDirectory, windowId, output);
    }

    /// <summary>
    /// Waits until a dump satisfies <paramref name="condition"/> and returns it. Fails after <see cref="Limit"/>, or
    /// when the game has ended and its last dump does not satisfy it either.
    /// </summary>
    public UiDumpDocument WaitFor(string what, Func<UiDumpDocument, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        UiDumpDocument? last = null;
        while (true)
        {
            // Read the exit state first: a dump read after the game has ended is its last one.
            var ended = _game.HasExited;
            if (TryLoad() is { } dump)
            {
                last = dump;
                if (condition(dump))
                {
                    return dump;
                }
            }

            if (ended || clock.Elapsed > Limit)
            {
                var state = last is null ? "no dump was written" : $"the last dump, after frame {last.Frame}, shows: {last.ShownNames}";
                throw new Xunit.Sdk.XunitException(
                    $"{(ended ? "the game ended" : $"{Limit.TotalSeconds:0} s passed")} before {what}; {state}\n"
                    + $"--- standard error ---\n{_game.Stderr}\n--- debug.log (tail) ---\n{LogTail()}");
            }

            Thread.Sleep(Poll);
        }
    }

    /// <summary>
    /// Presses and releases the button <paramref name="name"/> as a person does, once it is shown, takes presses and
    /// has kept its place for a frame; a full-screen ad in the way is closed first, from its own close button.
    /// <paramref name="endsTheGame"/>: the press quits, so the game may end before it has written the release.
    /// </summary>
    public void Press(string name, bool endsTheGame = false)
    {
        var target = WaitUntilPressable(name);
        var (x, y) = target.Centre;
        _output.WriteLine($"pressing '{name}' at ({x}, {y})");
        Run("mousemove", "--window", _windowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1");
        try
        {
            WaitFor($"the game saw the press on '{name}'", static d => d.PointerDown);
        }
        finally
        {
            Run("mouseup", "1");
        }

        if (!endsTheGame)
        {
            WaitFor($"the game saw the release of '{name}'", static d => !d.PointerDown);
        }
    }

    private UiDumpEntry WaitUntilPressable(string name)
    {
        UiDumpEntry? seen = null;
        long seenAt = -1;
        while (true)
        {
            UiDumpEntry? target = null;
            var dump = WaitFor($"'{name}' could be pressed", d =>
            {
                if (name != CloseAdButton && d.Shown(FullScreenAd) is not null)
                {
                    return true;
                }

                var widget = d.Shown(name);
                if (widget is null || widget.Interactable == false)
                {
                    seen = null;
                    return false;
                }

                if (seen is not null && d.Frame > seenAt && (widget.X, widget.Y, widget.Width, widget.Height) == (seen.X, seen.Y, seen.Width, seen.Height))
                {
                    target = widget;
                    return true;
                }

                (seen, seenAt) = (widget, d.Frame);
                return false;
            });

            if (target is not null)
            {
                return target;
            }

            _output.WriteLine($"a full-screen ad is in the way of '{name}' (frame {dump.Frame})");
            Press(CloseAdButton);
            seen = null;
        }
    }

    private UiDumpDocument? TryLoad()
    {
        try
        {
            // The game replaces the file whole, so a read sees one complete dump or none yet.
            return File.Exists(_dumpPath) ? UiDumpDocument.Load(_dumpPath) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private string LogTail()
    {
        var log = Path.Combine(_dataDirectory, "debug.log");
        var text = File.Exists(log) ? File.ReadAllText(log) : "(no debug.log)";
        return text.Length <= 4000 ? text : "…" + text[^4000..];
    }

    private void Run(params string[] arguments)
    {
        var outcome = Xdotool(_display, arguments);
        if (outcome.ExitCode != 0)
        {
            throw new Xunit.Sdk.XunitException("xdotool failed: " + outcome.Describe());
        }
    }

    private static ProcessOutcome Xdotool(XvfbServer display, params string[] arguments) =>
        ChildProcess.Run(new Command("xdotool", arguments).WithVariable("DISPLAY", display.Name), Limit);
}
