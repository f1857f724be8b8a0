using System.Globalization;
using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>
/// A person's click, sent to the game's window through the X server (xdotool), on a virtual display of the
/// test's own (never the display the tests run on, where a person may be using the mouse): a new player's
/// first run on a fresh data folder — the splash asks for consent, accepting lets the menu in, Play opens the
/// chapter list, chapter 1 its levels, and level 1 starts the gameplay scene with its heads-up display.
/// </summary>
public sealed class MenuClickTests(ITestOutputHelper output)
{
    private const string PlayButton = "Play Button";

    private const string AcceptButton = "Privacy Accept Button";

    // What a person taps, in order, from the menu into the first level.
    private static readonly string[] Taps = [PlayButton, "Chapter Button 1", "Level Button 1"];

    [SkippableFact]
    public void A_new_player_accepts_the_consent_and_clicks_through_the_menu_into_level_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the click is sent through an X server");
        var missing = Tools.Missing("Xvfb", "xdotool");
        Skip.If(missing is not null, $"{missing} (apt-get install xvfb xdotool)");
        using var display = XvfbServer.Start();
        using var folder = new TempFolder();

        // Two short runs show where the consent panel and the menu put their buttons (the chapter list is laid
        // out while hidden): one as a first run, one with the question answered beforehand.
        var consentRun = ChildProcess.Run(Game(display, folder, "first", "--quit-after", "2", "--ui-dump", "consent.json"), GameRun.Timeout);
        Assert.True(consentRun.ExitCode == 0, GameRun.Explain(consentRun, folder.File("first")));
        var accept = UiDumpEntry.LoadAll(folder.File("consent.json")).FirstOrDefault(w => w.Name == AcceptButton && w.Shown)
            ?? throw new Xunit.Sdk.XunitException($"a first run shows no '{AcceptButton}'");
        var dumpRun = ChildProcess.Run(Game(display, folder, "dump", "--consent", "yes", "--quit-after", "3", "--ui-dump", "ui.json"), GameRun.Timeout);
        Assert.True(dumpRun.ExitCode == 0, GameRun.Explain(dumpRun, folder.File("dump")));
        var widgets = UiDumpEntry.LoadAll(folder.File("ui.json"));
        Assert.True(widgets.Any(w => w.Name == PlayButton && w.Shown), $"no shown '{PlayButton}' on the menu; widgets: {string.Join(", ", widgets.Select(w => w.Name))}");
        var targets = Taps.Select(name => widgets.FirstOrDefault(w => w.Name == name)
            ?? throw new Xunit.Sdk.XunitException($"no '{name}' in the menu's widgets")).Prepend(accept).ToList();

        // The played run, on a fresh folder, is clicked once its window is up and the consent panel has shown.
        using var game = ChildProcess.Start(Game(display, folder, "play", "--quit-after", "14", "--report", "r.json", "--ui-dump", "play.json"));
        var window = Xdotool(display, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "^Hunker Down$");
        Assert.True(window.ExitCode == 0, "the game's window did not appear: " + window.Describe() + "\n" + game.Stderr);
        var windowId = window.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Thread.Sleep(TimeSpan.FromSeconds(3));

        // Each held for a moment, as a finger or a mouse button is (the game reads the button once a frame),
        // with a pause for what it opens to show.
        foreach (var target in targets)
        {
            var (x, y) = target.Centre;
            output.WriteLine($"{target.Name} at {target}; clicking ({x}, {y})");
            var click = Xdotool(display, TimeSpan.FromSeconds(10),
                "mousemove", "--window", windowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
                "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", target == accept ? "3" : "0.6");
            Assert.True(click.ExitCode == 0, "xdotool could not click: " + click.Describe());
        }

        var outcome = game.WaitForExit(GameRun.Timeout);
        var explained = GameRun.Explain(outcome, folder.File("play"));
        output.WriteLine(explained);
        Assert.True(outcome.ExitCode == 0, explained);
        var scenes = GameReport.Load(folder.File("r.json")).Scenes;
        Assert.True(scenes.SequenceEqual(["VA_VuvuzoRozere", "Menu", "Gameplay"]), "scenes: " + string.Join(", ", scenes));
        Assert.True(File.Exists(folder.File("play/analytics.jsonl")), "accepting the consent started no analytics");
        var hud = UiDumpEntry.LoadAll(folder.File("play.json"));
        foreach (var name in new[] { "Fire Button", "Pause Button", "Timer Text", "Loadout Card 1" })
        {
            Assert.True(hud.Any(w => w.Name == name && w.Shown), $"the gameplay HUD shows no '{name}'");
        }
    }

    // The runs start alike (same seed), each with a fresh data folder.
    private static Command Game(XvfbServer display, TempFolder folder, string dataDirectory, params string[] arguments) =>
        GameExecutable.Command(folder.Path, ["--data-dir", dataDirectory, "--seed", "7", .. arguments])
            .WithVariable("DISPLAY", display.Name)
            .WithVariable("WAYLAND_DISPLAY", null);

    private static ProcessOutcome Xdotool(XvfbServer display, TimeSpan timeout, params string[] arguments) =>
        ChildProcess.Run(new Command("xdotool", arguments).WithVariable("DISPLAY", display.Name), timeout);
}
