/*
 * Runs the whole program in process through GameApp.Run and judges it by what it leaves behind:
 * the exit code, the JSON report and the analytics log. Both tests go through Play, which supplies
 * the fixed arguments and returns the parsed report. They then look for analytics.jsonl in the
 * same temporary folder, so the folder has to outlive the call.
 */
using System.Globalization;
using System.Text.Json;
using Hunker.Hosting;
using Hunker.Game.Tests.Support;

namespace Hunker.Game.Tests.Hosting;

/// <summary>The program's first run, headless, from the splash scene with the bot: consent, menu, levels, ads.</summary>
public sealed class ServicesRunTests
{
    [Fact]
    public void A_first_run_goes_from_the_splash_through_consent_and_the_menu_to_three_levels_with_their_reports()
    {
        using var data = new TempFolder();
        var report = Play(data, "--quit-after-levels", "3");

        // Three levels still give three scene entries: going on to the next level adds no second
        // "Gameplay".
        Assert.Equal(["VA_VuvuzoRozere", "Menu", "Gameplay"], report.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal([1, 2, 3], report.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("level").GetInt32()));
        Assert.All(report.GetProperty("levels").EnumerateArray(), l => Assert.Equal("won", l.GetProperty("result").GetString()));
        Assert.Equal(1, report.GetProperty("prefs").GetProperty("HAS_CONSENT").GetInt32());
        Assert.Empty(report.GetProperty("errors").EnumerateArray());

        // One JSON document per line, held in a list because the positions found below are used to
        // look at neighbouring lines.
        var lines = File.ReadAllLines(data.File("analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        // The analytics start only once the player has accepted: the first line is the initialisation.
        Assert.Equal("initialization", lines[0].GetProperty("kind").GetString());
        // The filter keeps the order of the log, so the comparison also proves that each level
        // completes before the next one starts.
        var progression = lines.Where(l => l.GetProperty("kind").GetString() == "progressionEvent")
            .Select(l => $"{l.GetProperty("status").GetString()} {l.GetProperty("progression").GetString()}")
            .ToList();
        Assert.Equal(
            ["start Level 1", "complete Level 1", "start Level 2", "complete Level 2", "start Level 3", "complete Level 3"],
            progression);

        // After every victory an interstitial is asked for and shown, each reported with the ad unit as placement.
        for (var level = 1; level <= 3; level++)
        {
            // Not every line has a progression, hence TryGetProperty; the status is read only on
            // lines that match.
            var complete = lines.FindIndex(l => l.TryGetProperty("progression", out var p) && p.GetString() == $"Level {level}"
                && l.GetProperty("status").GetString() == "complete");
            var after = lines.Skip(complete + 1).Take(2).ToList();
            Assert.Equal(["clicked", "show"], after.Select(l => l.GetProperty("action").GetString()));
            Assert.All(after, l =>
            {
                Assert.Equal("interstitial", l.GetProperty("adType").GetString());
                Assert.Equal("max", l.GetProperty("adSdkName").GetString());
                Assert.False(string.IsNullOrEmpty(l.GetProperty("placement").GetString()));
                Assert.True(DateTimeOffset.TryParse(l.GetProperty("timestamp").GetString(), CultureInfo.InvariantCulture, out _));
            });
        }
    }

    [Fact]
    public void With_consent_refused_beforehand_no_panel_is_needed_and_no_analytics_line_is_written()
    {
        using var data = new TempFolder();
        var report = Play(data, "--consent", "no", "--quit-after-levels", "1");

        // Assert.Single also hands back the element, so this checks both that one level was played
        // and that it was won.
        Assert.Equal("won", Assert.Single(report.GetProperty("levels").EnumerateArray()).GetProperty("result").GetString());
        Assert.Equal(0, report.GetProperty("prefs").GetProperty("HAS_CONSENT").GetInt32());
        // The file must be missing altogether; an empty one would fail too.
        Assert.False(File.Exists(data.File("analytics.jsonl")), "an analytics line was written without consent");
    }

    private static JsonElement Play(TempFolder data, params string[] arguments)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = GameApp.Run(
            ["--headless", "--autoplay", "--seed", "1", "--quit-after", "900", "--data-dir", data.Path, "--report", data.File("report.json"), .. arguments],
            stdout,
            stderr);
        // The error output becomes the failure message, and a failed run stops here before the
        // report is read.
        Assert.True(code == 0, stderr.ToString());
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("report.json")));
        // The clone outlives the document, which is disposed on return; the bare root element
        // would throw when the tests read it.
        return report.RootElement.Clone();
    }
}
