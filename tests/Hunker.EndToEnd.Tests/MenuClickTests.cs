using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>
/// A person's clicks, sent to the game's window through the X server (xdotool), on a virtual display of the
/// test's own (never the display the tests run on, where a person may be using the mouse): a new player's
/// first run on a fresh data folder — the splash asks for consent, accepting lets the menu in, Play opens the
/// chapter list, chapter 1 its levels, and level 1 starts the gameplay scene with its heads-up display; then the
/// player pauses, goes back to the menu and quits from it. Each click waits for what it needs in the widget dump
/// the game rewrites while it runs, never for a fixed time.
/// </summary>
public sealed class MenuClickTests(ITestOutputHelper output)
{
    private const string AcceptButton = "Privacy Accept Button";

    private const string PlayButton = "Play Button";

    // What a person taps, in order, from the menu into the first level, and from the level out of the game.
    private static readonly string[] IntoLevel1 = [PlayButton, "Chapter Button 1", "Level Button 1"];
    private static readonly string[] OutOfTheGame = ["Pause Button", "Pause Menu Button", "Quit Button"];
    private static readonly string[] Hud = ["Fire Button", "Pause Button", "Timer Text", "Loadout Card 1"];

    [SkippableFact]
    public void A_new_player_accepts_the_consent_clicks_through_the_menu_into_level_1_and_quits_from_the_menu()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the click is sent through an X server");
        var missing = Tools.Missing("Xvfb", "xdotool");
        Skip.If(missing is not null, $"{missing} (apt-get install xvfb xdotool)");
        using var display = XvfbServer.Start();
        using var folder = new TempFolder();

        // The time limit only stops a game that was never told to quit.
        using var game = ChildProcess.Start(GameExecutable.Command(folder.Path,
                "--data-dir", "play", "--seed", "7", "--quit-after", "600", "--report", "r.json", "--ui-dump", "ui.json", "--ui-dump-every", "0.1")
            .WithVariable("DISPLAY", display.Name)
            .WithVariable("WAYLAND_DISPLAY", null));
        var window = WindowDriver.Attach(display, game, folder.File("ui.json"), folder.File("play"), output);

        window.Press(AcceptButton);
        window.WaitFor("the menu let in", d => d.Shown(PlayButton) is not null && d.Shown(AcceptButton) is null);
        foreach (var name in IntoLevel1)
        {
            window.Press(name);
        }

        window.WaitFor("the gameplay HUD", d => Hud.All(name => d.Shown(name) is not null));
        foreach (var name in OutOfTheGame)
        {
            window.Press(name);
        }

        window.Press("Dialog Yes Button", endsTheGame: true);

        var outcome = game.WaitForExit(GameRun.Timeout);
        var explained = GameRun.Explain(outcome, folder.File("play"));
        output.WriteLine(explained);
        Assert.True(outcome.ExitCode == 0, explained);
        var report = GameReport.Load(folder.File("r.json"));
        Assert.Equal("quit", report.ExitReason);
        Assert.True(report.Scenes.SequenceEqual(["VA_VuvuzoRozere", "Menu", "Gameplay", "Menu"]), "scenes: " + string.Join(", ", report.Scenes));
        Assert.True(File.Exists(folder.File("play/analytics.jsonl")), "accepting the consent started no analytics");
    }
}
