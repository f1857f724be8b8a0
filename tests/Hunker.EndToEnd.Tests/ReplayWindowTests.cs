/*
 * Records a one-level headless bot run to run.txt, replays that file in a window, then compares
 * the two JSON reports field by field. The recording must succeed first, since the replay reads
 * its output.
 */
using System.Text.Json;
using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>A recording made headless, watched in a real window: the window's own clock and input play no part.</summary>
public sealed class ReplayWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_headless_bot_run_replayed_in_the_window_gives_the_same_levels_and_frames()
    {
        Skip.If(Display.Unavailable is not null, Display.Unavailable);
        using var display = Display.Open();
        using var folder = new TempFolder();
        var recorded = ChildProcess.Run(GameExecutable.Command(folder.Path,
            "--headless", "--autoplay", "--consent", "yes", "--level", "1", "--quit-after-levels", "1", "--seed", "4",
            "--record", "run.txt", "--report", "a.json", "--data-dir", "D"), GameRun.Timeout);
        Assert.True(recorded.ExitCode == 0, GameRun.Explain(recorded, folder.File("D")));

        // No seed, level, autoplay or quit limit is passed here, yet exitReason must still match
        // the recorded run's.
        var watched = ChildProcess.Run(display.Show(GameExecutable.Command(folder.Path, "--replay", "run.txt", "--report", "b.json", "--data-dir", "D")), GameRun.Timeout);
        var explained = GameRun.Explain(watched, folder.File("D"));
        output.WriteLine(explained);

        Assert.True(watched.ExitCode == 0, explained);
        using var a = JsonDocument.Parse(File.ReadAllText(folder.File("a.json")));
        using var b = JsonDocument.Parse(File.ReadAllText(folder.File("b.json")));
        // Without this check, a replay that ran headless could pass the comparison below.
        Assert.Equal("window", b.RootElement.GetProperty("host").GetString());
        // Wall time and frame times are left out because they vary with the machine.
        foreach (var field in new[] { "levels", "frames", "gameSeconds", "coinsTotal", "exitReason" })
        {
            // Raw text compares exactly, so 1.0 and 1.00 would differ.
            Assert.Equal(a.RootElement.GetProperty(field).GetRawText(), b.RootElement.GetProperty(field).GetRawText());
        }
    }
}
