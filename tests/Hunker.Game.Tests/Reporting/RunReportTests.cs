/*
 * Checks the JSON that a run report is written as, and how it is saved to disk. Sample builds a
 * filled report, Parse turns a report into a JSON element through ToUtf8Json, and Names lists an
 * object's fields in written order, so most format tests are a comparison on top of these three.
 * The saving tests call TrySave on paths in a temporary folder that belongs to the one test
 * running. They then look at the result, the error text and what is left in the folder.
 */
using System.Text;
using System.Text.Json;
using Hunker.Reporting;

namespace Hunker.Game.Tests.Reporting;

public sealed class RunReportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests never see each other's
    /// files, and Dispose removes the folder with all that a test left in it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("hunker-report-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Neighbouring fields get different values, so that two swapped fields show up in a
    /// comparison. GameSeconds and the second level's Seconds are whole numbers on purpose: the
    /// decimal point test needs them.
    /// </summary>
    private static RunReport Sample()
    {
        var report = new RunReport
        {
            ExitReason = ReportExitReasons.QuitAfterLevels,
            Host = ReportHosts.Window,
            Audio = ReportAudio.Raylib,
            Frames = 3600,
            WallSeconds = 61.25,
            GameSeconds = 60,
            CoinsTotal = 250,
            FrameMs = new FrameTimeSummary(16.67, 17.5, 20, 33.25),
            SteadyAllocBytesPerFrame = 0,
        };
        report.Scenes.AddRange(["VA_VuvuzoRozere", "Menu", "Gameplay"]);
        report.Levels.Add(new LevelRecord { Level = 1, Result = ReportLevelResults.Won, Seconds = 42.5, Kills = 4, CoinsEarned = 100, ShotsFired = 31, Revived = true, DamageTaken = 37.5, LowestHealth = 62.5, EnemyShots = 12, TimeLeft = 17.25, Stars = 2 });
        // This level leaves Stars, Revived and other fields unset, to show that defaults are
        // written out and not skipped.
        report.Levels.Add(new LevelRecord { Level = 2, Result = ReportLevelResults.Lost, Seconds = 12, Kills = 1 });
        // The keys go in unsorted and in mixed case, so that the written order can only come from
        // sorting.
        report.Prefs["Zeta"] = 3;
        report.Prefs["Coins"] = 250;
        report.Prefs["CurrentLevel"] = 2;
        report.Prefs["alpha"] = -1;
        report.Errors.Add("content/levels.json: level 3: timeLimit must be > 0");
        return report;
    }

    private static JsonElement Parse(RunReport report)
    {
        using var document = JsonDocument.Parse(report.ToUtf8Json());
        // The clone is needed because the document is disposed on return, and an element still
        // tied to it could no longer be read.
        return document.RootElement.Clone();
    }

    /// <summary>
    /// EnumerateObject yields fields in the order they stand in the text, so comparing this list
    /// also checks their order.
    /// </summary>
    private static List<string> Names(JsonElement element) => element.EnumerateObject().Select(p => p.Name).ToList();

    [Fact]
    public void Json_has_exactly_the_documented_fields_in_order_with_their_types()
    {
        var root = Parse(Sample());

        // Comparing the whole list fails on a missing, an added or a moved field alike, so a
        // change to the format has to be made here too.
        Assert.Equal(
            ["version", "exitReason", "host", "audio", "frames", "wallSeconds", "gameSeconds", "scenes", "levels",
             "coinsTotal", "prefs", "frameMs", "steadyAllocBytesPerFrame", "errors"],
            Names(root));
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal("quit-after-levels", root.GetProperty("exitReason").GetString());
        Assert.Equal("window", root.GetProperty("host").GetString());
        Assert.Equal("raylib", root.GetProperty("audio").GetString());
        Assert.Equal(3600, root.GetProperty("frames").GetInt64());
        Assert.Equal(61.25, root.GetProperty("wallSeconds").GetDouble());
        Assert.Equal(60.0, root.GetProperty("gameSeconds").GetDouble());
        Assert.Equal(["VA_VuvuzoRozere", "Menu", "Gameplay"], root.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(250, root.GetProperty("coinsTotal").GetInt32());
        Assert.Equal(["content/levels.json: level 3: timeLimit must be > 0"], root.GetProperty("errors").EnumerateArray().Select(e => e.GetString()));

        var levels = root.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal(2, levels.Count);
        Assert.Equal(["level", "result", "seconds", "kills", "coinsEarned", "shotsFired", "revived", "damageTaken", "lowestHealth", "enemyShots", "timeLeft", "stars"], Names(levels[0]));
        Assert.Equal(
            (37.5, 62.5, 12, 17.25),
            (levels[0].GetProperty("damageTaken").GetDouble(), levels[0].GetProperty("lowestHealth").GetDouble(),
             levels[0].GetProperty("enemyShots").GetInt32(), levels[0].GetProperty("timeLeft").GetDouble()));
        Assert.Equal(
            (1, "won", 42.5, 4, 100, 31, true, 2),
            (levels[0].GetProperty("level").GetInt32(), levels[0].GetProperty("result").GetString(), levels[0].GetProperty("seconds").GetDouble(),
             levels[0].GetProperty("kills").GetInt32(), levels[0].GetProperty("coinsEarned").GetInt32(), levels[0].GetProperty("shotsFired").GetInt32(),
             levels[0].GetProperty("revived").GetBoolean(), levels[0].GetProperty("stars").GetInt32()));
        // Neither value was set on the second level, yet both fields must be present: GetProperty
        // throws when a field is absent.
        Assert.Equal(0, levels[1].GetProperty("stars").GetInt32());
        Assert.Equal(JsonValueKind.False, levels[1].GetProperty("revived").ValueKind);
        Assert.Equal("lost", levels[1].GetProperty("result").GetString());

        var frameMs = root.GetProperty("frameMs");
        Assert.Equal(["median", "p95", "p99", "max"], Names(frameMs));
        Assert.Equal((16.67, 17.5, 20.0, 33.25), (frameMs.GetProperty("median").GetDouble(), frameMs.GetProperty("p95").GetDouble(),
            frameMs.GetProperty("p99").GetDouble(), frameMs.GetProperty("max").GetDouble()));
    }

    [Fact]
    public void Prefs_are_written_with_keys_in_ordinal_order()
    {
        var prefs = Parse(Sample()).GetProperty("prefs");

        // Ordinal order compares character codes, so capitals come before small letters and "Zeta"
        // precedes "alpha". A sort by culture would put "alpha" first.
        Assert.Equal(["Coins", "CurrentLevel", "Zeta", "alpha"], Names(prefs));
        Assert.Equal(-1, prefs.GetProperty("alpha").GetInt32());
    }

    [Fact]
    public void Fractional_fields_keep_a_decimal_point_and_integers_do_not()
    {
        var report = Sample();
        report.SteadyAllocBytesPerFrame = double.NaN;
        // The very small and very large numbers are read back as doubles below, so the test holds
        // them to their value and not to a notation such as an exponent.
        report.FrameMs = new FrameTimeSummary(1e-7, 0.1, 1e21, double.PositiveInfinity);
        var root = Parse(report);

        // GetRawText returns the number as it stands in the file. GetDouble would read 60 and 60.0
        // as the same value and miss the difference.
        Assert.Equal("60.0", root.GetProperty("gameSeconds").GetRawText());
        Assert.Equal("12.0", root.GetProperty("levels")[1].GetProperty("seconds").GetRawText());
        Assert.Equal("3600", root.GetProperty("frames").GetRawText());
        Assert.Equal("1", root.GetProperty("version").GetRawText());
        // JSON has no NaN or infinity; such a measurement reads as zero rather than breaking the file.
        Assert.Equal("0.0", root.GetProperty("steadyAllocBytesPerFrame").GetRawText());
        var frameMs = root.GetProperty("frameMs");
        Assert.Equal("0.0", frameMs.GetProperty("max").GetRawText());
        Assert.Equal(1e-7, frameMs.GetProperty("median").GetDouble());
        Assert.Equal(0.1, frameMs.GetProperty("p95").GetDouble());
        Assert.Equal(1e21, frameMs.GetProperty("p99").GetDouble());
    }

    [Fact]
    public void An_empty_report_has_every_field_with_empty_collections()
    {
        var root = Parse(new RunReport());

        // The same 14 top-level fields that the sample's test lists by name.
        Assert.Equal(14, Names(root).Count);
        Assert.Equal("quit", root.GetProperty("exitReason").GetString());
        Assert.Equal("headless", root.GetProperty("host").GetString());
        // The audio value is the text "null" in quotes. For a JSON null, GetString would return a
        // null reference and the comparison would fail.
        Assert.Equal("null", root.GetProperty("audio").GetString());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("scenes").ValueKind);
        Assert.Equal(0, root.GetProperty("levels").GetArrayLength());
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
        Assert.Empty(Names(root.GetProperty("prefs")));
        Assert.Equal("0.0", root.GetProperty("frameMs").GetProperty("p99").GetRawText());
    }

    [Fact]
    public void Text_is_escaped_as_json_and_readable()
    {
        var report = new RunReport();
        report.Errors.Add("bad \"quote\" \\ tab\t and é");

        var text = Encoding.UTF8.GetString(report.ToUtf8Json());

        Assert.Equal("bad \"quote\" \\ tab\t and é", Parse(report).GetProperty("errors")[0].GetString());
        Assert.Contains("and é", text, StringComparison.Ordinal);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Saving_creates_the_folder_replaces_an_old_report_and_leaves_no_temporary_file()
    {
        // Neither "out" nor "nested" exists yet, so the first save has to create both, and the
        // second meets an existing file.
        var path = Path.Combine(_root, "out", "nested", "report.json");
        var first = new RunReport { Frames = 1 };
        var second = new RunReport { Frames = 2 };

        Assert.True(first.TrySave(path, out var error), error);
        Assert.True(second.TrySave(path, out error), error);

        // The variable is reused by both saves, so this is the second save's result: success
        // leaves no error text.
        Assert.Null(error);
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(2, document.RootElement.GetProperty("frames").GetInt64());
        // The folder holds the report alone, so no temporary file has stayed behind after two
        // saves.
        Assert.Equal(["report.json"], Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_where_no_file_can_be_written_gives_one_line_and_no_exception()
    {
        var blocker = Path.Combine(_root, "blocker");
        File.WriteAllText(blocker, "keep");
        // Three different failures: a path that runs through a plain file, a path that is itself a
        // folder, and a name with a NUL character, which .NET's file calls reject with an
        // exception. TrySave must turn each into a false result.
        var paths = new[] { Path.Combine(blocker, "report.json"), _root, "bad\0name.json" };

        foreach (var path in paths)
        {
            Assert.False(new RunReport().TrySave(path, out var error));
            Assert.NotNull(error);
            Assert.StartsWith($"cannot write the report to '{path}': ", error, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error);
        }

        // The failed saves must leave the disk as it was: the blocking file keeps its text, and
        // nothing new stands beside it.
        Assert.Equal("keep", File.ReadAllText(blocker));
        Assert.Equal(["blocker"], Directory.EnumerateFileSystemEntries(_root).Select(Path.GetFileName));
    }
}
