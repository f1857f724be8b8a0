using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>
/// A new player with a keyboard and no mouse, on a virtual display of the test's own: Enter answers the consent
/// panel, presses Play and starts the level the chapter list opens on; Esc then pauses the level, with its
/// panel's Resume focused. Keys are sent through the X server (xdotool) as a person types them.
/// </summary>
public sealed class KeyboardTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void Enter_alone_takes_a_new_player_from_the_consent_panel_into_level_1_and_Esc_pauses_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the keys are sent through an X server");
        var missing = Tools.Missing("Xvfb", "xdotool");
        Skip.If(missing is not null, $"{missing} (apt-get install xvfb xdotool)");
        using var display = XvfbServer.Start();
        using var folder = new TempFolder();

        var command = GameExecutable.Command(folder.Path, "--data-dir", "D", "--seed", "7", "--quit-after", "40", "--report", "r.json", "--ui-dump", "ui.json")
            .WithVariable("DISPLAY", display.Name)
            .WithVariable("WAYLAND_DISPLAY", null);
        using var game = ChildProcess.Start(command);
        var window = Xdotool(display, Patience, "search", "--sync", "--onlyvisible", "--name", "^Hunker Down$");
        Assert.True(window.ExitCode == 0, "the game's window did not appear: " + window.Describe() + "\n" + game.Stderr);
        var windowId = window.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Xdotool(display, TimeSpan.FromSeconds(10), "windowfocus", "--sync", windowId);

        // Enter, now and then, until the level is in: while the splash loads it is not taken, and in the level it
        // does nothing, so the presses need no timing.
        var log = folder.File("D/debug.log");
        var deadline = DateTime.UtcNow + Patience;
        var presses = 0;
        while (!LogSays(log, "Scene 'Gameplay' loaded.") && !game.HasExited && DateTime.UtcNow < deadline)
        {
            Xdotool(display, TimeSpan.FromSeconds(10), "key", "Return");
            presses++;
            Thread.Sleep(TimeSpan.FromMilliseconds(500));
        }

        output.WriteLine($"{presses} presses of Enter");
        Assert.True(LogSays(log, "Scene 'Gameplay' loaded."), "Enter did not reach the level\n" + Tail(log));
        Xdotool(display, TimeSpan.FromSeconds(10), "key", "Escape");

        var outcome = game.WaitForExit(GameRun.Timeout);
        var explained = GameRun.Explain(outcome, folder.File("D"));
        output.WriteLine(explained);
        Assert.True(outcome.ExitCode == 0, explained);
        var report = GameReport.Load(folder.File("r.json"));
        Assert.True(report.Scenes.SequenceEqual(["VA_VuvuzoRozere", "Menu", "Gameplay"]), "scenes: " + string.Join(", ", report.Scenes));
        Assert.True(File.Exists(folder.File("D/analytics.jsonl")), "Enter on the consent panel did not accept it");

        var widgets = UiDumpEntry.LoadAll(folder.File("ui.json"));
        Assert.Contains(widgets, w => w.Name == "Pause Panel" && w.Shown);
        var focused = Assert.Single(widgets, w => w.Focused);
        Assert.Equal("Resume Button", focused.Name);
    }

    private static bool LogSays(string path, string line) => Tail(path).Contains(line, StringComparison.Ordinal);

    // The log as it stands, read while the game may still be writing it.
    private static string Tail(string path)
    {
        if (!File.Exists(path))
        {
            return string.Empty;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static ProcessOutcome Xdotool(XvfbServer display, TimeSpan timeout, params string[] arguments) =>
        ChildProcess.Run(new Command("xdotool", arguments).WithVariable("DISPLAY", display.Name), timeout);
}
