using System.Text.Json;
using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>The built game headless, in a process of its own, as a person or a CI script runs it.</summary>
public sealed class HeadlessRunTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_plays_twenty_levels_with_ads_and_analytics_without_allocating_in_steady_play()
    {
        using var folder = new TempFolder();

        // A player who has bought every gun of the shop (its first run behind him, so he keeps them): the later
        // levels ask for the right gun, and the pistol alone loses most of the docks on time.
        Directory.CreateDirectory(folder.File("D"));
        File.WriteAllText(folder.File("D/prefs.json"), OwningEveryGun());

        // A fresh process, unlike the in-process game tests: the runtime's own caches start small here, as
        // they do for a player, so a growth of theirs in the middle of play would show.
        var command = GameExecutable.Command(folder.Path,
            "--headless", "--autoplay", "--seed", "2", "--level", "1", "--quit-after-levels", "20",
            "--consent", "yes", "--ads", "fill", "--quit-after", "3600", "--report", "r.json", "--data-dir", "D");
        var outcome = ChildProcess.Run(command, GameRun.Timeout);
        var explained = GameRun.Explain(outcome, folder.File("D"));
        output.WriteLine(explained);

        Assert.True(outcome.ExitCode == 0, explained);
        var report = GameReport.Load(folder.File("r.json"));
        Assert.Equal(("headless", "quit-after-levels"), (report.Host, report.ExitReason));
        Assert.Equal(Enumerable.Repeat("won", 20), report.LevelResults);
        Assert.Empty(report.Errors);

        // The banner refreshed several times meanwhile (every 30 s of play), each time logged and reported.
        Assert.True(File.ReadLines(folder.File("D/debug.log")).Count(l => l.EndsWith("Banner ad loaded.", StringComparison.Ordinal)) > 5);
        Assert.Equal(0.0, report.SteadyAllocBytesPerFrame);
    }

    // The preferences of a player who owns every gun the shipped shop.json lists.
    private static string OwningEveryGun()
    {
        var content = Path.Combine(Path.GetDirectoryName(GameExecutable.DllPath)!, "content", "shop.json");
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var shop = JsonDocument.Parse(File.ReadAllText(content), options);
        var owned = shop.RootElement.GetProperty("guns").EnumerateArray().Select(g => $"\"{g.GetProperty("itemName").GetString()}\": 1")
            .Append("\"IsGameStartedForFirstTime0\": 0");
        return $$"""{ "version": 1, "ints": { {{string.Join(", ", owned)}} }, "floats": {}, "strings": {} }""";
    }
}
