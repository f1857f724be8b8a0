using System.Globalization;
using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>
/// A person's click, sent to the game's window through the X server (xdotool), on a virtual display of the
/// test's own (never the display the tests run on, where a person may be using the mouse): from the splash
/// to the menu, and Play starts the gameplay scene.
/// </summary>
public sealed class MenuClickTests(ITestOutputHelper output)
{
    private const string PlayButton = "Play Button";

    [SkippableFact]
    public void Clicking_play_on_the_menu_starts_the_gameplay_scene()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the click is sent through an X server");
        var missing = Tools.Missing("Xvfb", "xdotool");
        Skip.If(missing is not null, $"{missing} (apt-get install xvfb xdotool)");
        using var display = XvfbServer.Start();
        using var folder = new TempFolder();

        // A first short run shows where the menu puts the button.
        var dumpRun = ChildProcess.Run(Game(display, folder, "dump", "--quit-after", "2", "--ui-dump", "ui.json"), GameRun.Timeout);
        Assert.True(dumpRun.ExitCode == 0, GameRun.Explain(dumpRun, folder.File("dump")));
        var widgets = UiDumpEntry.LoadAll(folder.File("ui.json"));
        var button = widgets.FirstOrDefault(w => w.Name == PlayButton && w.Shown);
        Assert.True(button is not null, $"no shown '{PlayButton}' on the menu; widgets: {string.Join(", ", widgets.Select(w => w.Name))}");
        var (x, y) = button.Centre;
        output.WriteLine($"{PlayButton} at {button}; clicking ({x}, {y})");

        // The second run is clicked once its window is up and the menu has had time to show.
        using var game = ChildProcess.Start(Game(display, folder, "play", "--quit-after", "8", "--report", "r.json"));
        var window = Xdotool(display, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "^Hunker Down$");
        Assert.True(window.ExitCode == 0, "the game's window did not appear: " + window.Describe() + "\n" + game.Stderr);
        var windowId = window.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Thread.Sleep(TimeSpan.FromSeconds(3));

        // Held for a moment, as a finger or a mouse button is: the game reads the button once a frame.
        var click = Xdotool(display, TimeSpan.FromSeconds(10),
            "mousemove", "--window", windowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Assert.True(click.ExitCode == 0, "xdotool could not click: " + click.Describe());

        var outcome = game.WaitForExit(GameRun.Timeout);
        var explained = GameRun.Explain(outcome, folder.File("play"));
        output.WriteLine(explained);
        Assert.True(outcome.ExitCode == 0, explained);
        var scenes = GameReport.Load(folder.File("r.json")).Scenes;
        Assert.True(scenes.Count >= 2 && scenes[^1] == "Gameplay" && scenes[^2] == "Menu", "scenes: " + string.Join(", ", scenes));
    }

    // Both runs start alike (same answers, same seed), each with a fresh data folder.
    private static Command Game(XvfbServer display, TempFolder folder, string dataDirectory, params string[] arguments) =>
        GameExecutable.Command(folder.Path, ["--data-dir", dataDirectory, "--consent", "yes", "--seed", "7", .. arguments])
            .WithVariable("DISPLAY", display.Name)
            .WithVariable("WAYLAND_DISPLAY", null);

    private static ProcessOutcome Xdotool(XvfbServer display, TimeSpan timeout, params string[] arguments) =>
        ChildProcess.Run(new Command("xdotool", arguments).WithVariable("DISPLAY", display.Name), timeout);
}
