/*
 * Runs the game as a child process on a display, with its files going to a temporary folder, and
 * judges the run only once the process has ended. Evidence is checked in order: exit code, then
 * the JSON report, then the widget dump, whose label texts must agree with each other on the
 * coins.
 */
using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>The bot plays the first level in a real window to its victory panel.</summary>
public sealed class VictoryPanelTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_bot_wins_level_1_and_the_victory_panel_shows_the_coins()
    {
        Skip.If(Display.Unavailable is not null, Display.Unavailable);
        using var display = Display.Open();
        using var folder = new TempFolder();

        // The relative names given here must match those passed to folder.File below, where the
        // results are read back.
        var command = display.Show(GameExecutable.Command(folder.Path,
            "--level", "1", "--consent", "yes", "--autoplay", "--seed", "1", "--quit-after-levels", "1",
            "--quit-after", "120", "--ui-dump", "ui.json", "--report", "r.json", "--data-dir", "D"));
        var outcome = ChildProcess.Run(command, GameRun.Timeout);
        var explained = GameRun.Explain(outcome, folder.File("D"));
        output.WriteLine(explained);
        Assert.True(outcome.ExitCode == 0, explained);

        var report = GameReport.Load(folder.File("r.json"));
        // Exit code 0 alone does not show that the level was finished, so the reported reason must
        // be the level count.
        Assert.Equal("quit-after-levels", report.ExitReason);
        Assert.Empty(report.Errors);

        var widgets = UiDumpEntry.LoadAll(folder.File("ui.json"));
        var shownTexts = widgets.Where(w => w.Shown && w.Text is not null).Select(w => w.Text!).ToList();
        output.WriteLine("shown texts: " + string.Join(" | ", shownTexts));
        // Single fails on no match as well as on two, so a duplicated label also breaks the test.
        var earned = Assert.Single(shownTexts, t => t.StartsWith("Coins Earned ", StringComparison.Ordinal));
        var total = Assert.Single(shownTexts, t => t.StartsWith("Total Coins ", StringComparison.Ordinal));

        // A fresh data folder: the first level's coins are the whole total, 10 for each kill.
        var coins = int.Parse(earned["Coins Earned ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"Total Coins {coins}", total);
        // For example, "Coins Earned 120" parses to 120 and passes; 0 or 125 fails.
        Assert.True(coins > 0 && coins % 10 == 0, earned);
        Assert.Contains(widgets, w => w.Name == "Next Level Button" && w.Shown);
    }
}
