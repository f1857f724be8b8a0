using System.Text.Json;
using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>
/// The game on a data folder whose disk is full: a real small disk (a tmpfs, mounted when the tests run as root),
/// filled to the last byte. The player is shown that progress is not saved, the game retries, the file saved last
/// stays as it was, and the run says what was lost; room made during the run gets the progress saved after all.
/// </summary>
public sealed class FullDiskTests(ITestOutputHelper output)
{
    // A preferences file from an earlier session: 30 coins and the mark of a game started before, nothing else.
    private const string EarlierSession = """{"version":1,"ints":{"Coins":30,"IfGameStartedFristTime":0},"floats":{},"strings":{}}""";

    [SkippableFact]
    public void On_a_full_disk_the_line_shows_the_saved_file_is_kept_and_the_run_exits_1_naming_every_failed_save()
    {
        Skip.If(Display.Unavailable is not null, Display.Unavailable);
        Skip.If(SmallDisk.Unavailable is not null, SmallDisk.Unavailable);
        using var display = Display.Open();
        using var folder = new TempFolder();
        using var disk = SmallDisk.Mount(folder.Path, "disk");
        var data = SeedAndFill(disk);

        // The answer to the consent question is a change to save from the first frame on.
        var outcome = ChildProcess.Run(display.Show(GameExecutable.Command(folder.Path,
            "--level", "1", "--consent", "yes", "--autoplay", "--seed", "1", "--quit-after", "8",
            "--screenshot", "s.png", "--ui-dump", "ui.json", "--report", "r.json", "--data-dir", data)), GameRun.Timeout);
        output.WriteLine(outcome.Describe());

        Assert.True(outcome.ExitCode == 1, outcome.Describe());
        var line = Assert.Single(outcome.StderrLines, l => l.StartsWith("hunker: ", StringComparison.Ordinal));
        Assert.Contains("progress not saved: the disk is full", line, StringComparison.Ordinal);
        Assert.DoesNotContain(outcome.StderrLines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Equal(EarlierSession, File.ReadAllText(Path.Combine(data, "prefs.json")));

        var widgets = UiDumpEntry.LoadAll(folder.File("ui.json"));
        var badge = Assert.Single(widgets, w => w.Name == "Save Warning");
        Assert.True(badge.Shown, "the line is not shown");
        Assert.True(badge.X >= 0 && badge.Y >= 0 && badge.X + badge.Width <= 1280 && badge.Y + badge.Height <= 720, $"the line {badge} leaves the window");
        Assert.Equal(("Progress not saved", "Disk full"), (Text(widgets, "Save Warning Text"), Text(widgets, "Save Warning Reason")));
        Assert.True(File.Exists(folder.File("s.png")), "no screenshot");

        var errors = GameReport.Load(folder.File("r.json")).Errors;
        Assert.Single(errors, e => e.StartsWith($"Saving preferences to '{Path.Combine(data, "prefs.json")}' failed ", StringComparison.Ordinal)
            && e.Contains("the disk is full", StringComparison.Ordinal) && e.EndsWith("not saved since.", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("progress not saved", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Room_made_on_the_disk_during_the_run_gets_the_progress_saved_and_the_line_goes()
    {
        Skip.If(Display.Unavailable is not null, Display.Unavailable);
        Skip.If(SmallDisk.Unavailable is not null, SmallDisk.Unavailable);
        using var display = Display.Open();
        using var folder = new TempFolder();
        using var disk = SmallDisk.Mount(folder.Path, "disk");
        var data = SeedAndFill(disk);

        using var game = ChildProcess.Start(display.Show(GameExecutable.Command(folder.Path,
            "--level", "1", "--consent", "yes", "--autoplay", "--seed", "1", "--quit-after", "12",
            "--ui-dump", "ui.json", "--report", "r.json", "--data-dir", data)));
        var failed = SpinWait.SpinUntil(() => game.Stdout.Contains("Could not save preferences", StringComparison.Ordinal) || game.HasExited, GameRun.Timeout);
        Assert.True(failed && !game.HasExited, "the game never said its save failed: " + game.Stderr);
        disk.Free();

        var outcome = game.WaitForExit(GameRun.Timeout);
        output.WriteLine(outcome.Describe());
        Assert.True(outcome.ExitCode == 0, outcome.Describe());
        Assert.Single(outcome.Stdout.Split('\n'), l => l.Contains("Preferences saved to", StringComparison.Ordinal) && l.Contains("again, after", StringComparison.Ordinal));
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
        {
            var ints = prefs.RootElement.GetProperty("ints");
            Assert.Equal(1, ints.GetProperty("HAS_CONSENT").GetInt32());
            Assert.True(ints.GetProperty("Coins").GetInt32() >= 30);
        }

        Assert.False(Assert.Single(UiDumpEntry.LoadAll(folder.File("ui.json")), w => w.Name == "Save Warning").Shown, "the line is still shown");
        Assert.Single(GameReport.Load(folder.File("r.json")).Errors, e => e.StartsWith("Saving preferences", StringComparison.Ordinal) && e.EndsWith("saved later.", StringComparison.Ordinal));
    }

    // The data folder on the disk, holding the earlier session's file, and the disk then filled.
    private static string SeedAndFill(SmallDisk disk)
    {
        var data = disk.File("D");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), EarlierSession);
        disk.Fill();
        return data;
    }

    private static string? Text(IReadOnlyList<UiDumpEntry> widgets, string name) => widgets.FirstOrDefault(w => w.Name == name)?.Text;
}
