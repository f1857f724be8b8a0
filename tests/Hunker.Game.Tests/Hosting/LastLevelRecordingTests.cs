/*
 * Checks that the level played last is recorded in the data folder and can be replayed, from the
 * command line and from the button on the defeat panel. Each test calls GameApp.Run with string
 * writers and a file system, then examines the files the runs left: reports, preferences, the log
 * and dumps of the widget tree. Level results come from a report through LastLevel, button
 * visibility from a dump through Shown. The nested file system makes the recording alone fail,
 * while other files still reach the disk.
 */
using System.Text.Json;
using Hunker.Engine.Storage;
using Hunker.Game.Hud;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hosting;

public sealed class LastLevelRecordingTests
{
    private static readonly string[] LevelOutcome = ["level", "result", "kills", "shotsFired", "coinsEarned", "damageTaken", "enemyShots", "stars"];

    // A level entered straight from the command line; one entered from the menu after the splash (its run's clock,
    // random source and progress are well under way when it begins); and the third of three played one after another
    // in the same scene, whose fight is lost.
    [Theory]
    [InlineData("--level 3 --seed 11 --quit-after-levels 1", "won")]
    [InlineData("--bot careful --seed 5 --quit-after-levels 1", "won")]
    [InlineData("--level 12 --seed 9 --bot timid --quit-after-levels 2", "lost")]
    public void The_last_level_played_is_kept_in_the_data_folder_and_replays_to_the_same_result(string run, string result)
    {
        using var data = new TempFolder();
        Assert.Equal(0, Run(PhysicalFileSystem.Instance, [.. run.Split(' '), "--headless", "--autoplay", "--consent", "yes",
            "--data-dir", data.File("player"), "--report", data.File("a.json")]).Code);
        var recording = data.File("player/" + LastLevelRecording.FileName);
        Assert.True(File.Exists(recording));
        // Taken between the two runs, which share the player's folder, so a replay that saved
        // progress of its own would show.
        var progress = File.ReadAllBytes(data.File("player/prefs.json"));

        // No level, seed or bot is given here, so these have to come out of the recording.
        var replay = Run(PhysicalFileSystem.Instance, "--headless", "--data-dir", data.File("player"), "--replay", recording, "--report", data.File("b.json"));

        Assert.Equal(0, replay.Code);
        Assert.Equal(string.Empty, replay.Stderr.Trim());
        var played = LastLevel(data.File("a.json"));
        var replayed = LastLevel(data.File("b.json"));
        // The outcome is also checked against the row; otherwise two runs that went wrong in the
        // same way would pass.
        Assert.Equal(result, played.GetProperty("result").GetString());
        foreach (var field in LevelOutcome)
        {
            // The raw JSON text is compared, which works for numbers and strings alike and lets no
            // rounding through.
            Assert.Equal(played.GetProperty(field).GetRawText(), replayed.GetProperty(field).GetRawText());
        }

        // Watching it changed nothing of the player's progress, nor the recording.
        Assert.Equal(progress, File.ReadAllBytes(data.File("player/prefs.json")));
        Assert.True(File.Exists(recording));
    }

    /// <summary>
    /// The script must have lost the level and brought up the defeat panel by second 21, when the
    /// run ends, for the dump to show anything useful.
    /// </summary>
    [Fact]
    public void A_disk_that_refuses_the_recording_costs_a_warning_in_the_log_and_the_button_and_nothing_else()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("lose.txt"), LoseThenWatch);

        var (code, _, stderr) = Run(new RefusingRecordings(), "--headless", "--replay", data.File("lose.txt"), "--quit-after", "21", "--data-dir", data.File("player"),
            "--ui-dump", data.File("dump.json"));

        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("hunker: ", stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(data.File("player/" + LastLevelRecording.FileName)));
        Assert.False(File.Exists(data.File("player/" + LastLevelRecording.FileName + ".tmp")));
        Assert.Contains("The last level's recording could not be written", File.ReadAllText(data.File("player/debug.log")), StringComparison.Ordinal);
        Assert.True(File.Exists(data.File("player/prefs.json")));
        // The menu button proves that the defeat panel is up. Without it, a missing replay button
        // could simply mean that the fight was still going on.
        Assert.True(Shown(data.File("dump.json"), HudBuilder.DefeatMenuButtonName));
        Assert.False(Shown(data.File("dump.json"), HudBuilder.DefeatWatchReplayButtonName));
    }

    // Level 1 lost by standing in the open with the fire control held from the first moment (a player who never
    // takes cover loses), and then the defeat panel's replay button.
    private const string LoseThenWatch = """
        hunker-script 1
        0.25s click Privacy Accept Button
        1s click Play Button
        1.25s click Level Button 1
        3s hold Fire Button
        """;

    /// <summary>
    /// Two runs follow the same script up to second 20. The first stops there and serves as the
    /// yardstick for the progress; the second clicks the replay button and has until second 60 to
    /// finish the replay and return to the menu.
    /// </summary>
    [Fact]
    public void Watch_replay_on_the_defeat_panel_plays_the_level_again_and_comes_back_to_the_menu_with_the_progress_as_it_was()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("stay.txt"), LoseThenWatch);
        // The raw string has no line break at its end, so one is put in front; else the click
        // would run on into the Fire Button line.
        File.WriteAllText(data.File("watch.txt"), LoseThenWatch + "\n20s click " + HudBuilder.DefeatWatchReplayButtonName + "\n");
        Assert.Equal(0, Run(PhysicalFileSystem.Instance, "--headless", "--replay", data.File("stay.txt"), "--quit-after", "20", "--data-dir", data.File("stay"), "--ui-dump", data.File("stay.json")).Code);
        Assert.True(Shown(data.File("stay.json"), HudBuilder.DefeatWatchReplayButtonName));

        var (code, stdout, stderr) = Run(PhysicalFileSystem.Instance, "--headless", "--replay", data.File("watch.txt"), "--quit-after", "60", "--data-dir", data.File("watch"),
            "--ui-dump", data.File("watch.json"), "--report", data.File("r.json"));

        Assert.True(code == 0, stderr);
        Assert.Contains("Watching the last level's recording", stdout, StringComparison.Ordinal);
        Assert.Contains("The replay ended; back to the menu.", stdout, StringComparison.Ordinal);
        Assert.Contains("\"Play Button\"", File.ReadAllText(data.File("watch.json")), StringComparison.Ordinal);
        Assert.DoesNotContain(ReplayCaption.WidgetName, File.ReadAllText(data.File("watch.json")), StringComparison.Ordinal);
        // Equal bytes mean that watching neither earned nor cost anything. The report likewise
        // lists 1 level, the one played, and not the replay.
        Assert.Equal(File.ReadAllBytes(data.File("stay/prefs.json")), File.ReadAllBytes(data.File("watch/prefs.json")));
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("r.json")));
        Assert.Equal(1, report.RootElement.GetProperty("levels").GetArrayLength());
    }

    /// <summary>
    /// False both for a widget that is hidden and for one the dump does not contain.
    /// </summary>
    private static bool Shown(string dump, string name) => Widget(dump, name) is { } widget && widget.GetProperty("shown").GetBoolean();

    // The widget of that name in a dump of the widget tree, or null.
    private static JsonElement? Widget(string dump, string name)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        // The element belongs to the document, which is disposed on return; Clone makes a copy
        // that outlives it.
        return Find(document.RootElement, name)?.Clone();
    }

    /// <summary>
    /// Searches depth first and returns the first match: an object is tested before its children,
    /// and the null at the end lets the caller go on with the next sibling. A 'name' that is
    /// neither text nor null would make GetString throw.
    /// </summary>
    private static JsonElement? Find(JsonElement element, string name)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            if (element.TryGetProperty("name", out var n) && n.GetString() == name)
            {
                return element;
            }

            foreach (var property in element.EnumerateObject())
            {
                if (Find(property.Value, name) is { } found)
                {
                    return found;
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                if (Find(item, name) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Takes the last entry of the report's levels, which must not be empty, as index -1 would
    /// throw. The copy is needed for the same reason as in Widget.
    /// </summary>
    private static JsonElement LastLevel(string report)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(report));
        var levels = document.RootElement.GetProperty("levels");
        return levels[levels.GetArrayLength() - 1].Clone();
    }

    private static (int Code, string Stdout, string Stderr) Run(IFileSystem files, params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = GameApp.Run(args, stdout, stderr, files);
        return (code, stdout.ToString(), stderr.ToString());
    }

    // The real disk, full for the recording's files only.
    private sealed class RefusingRecordings : IFileSystem
    {
        private readonly IFileSystem _disk = PhysicalFileSystem.Instance;
        private readonly FaultInjectingFileSystem _full = new() { Fault = StorageProblem.DiskFull };

        public bool FileExists(string path) => _disk.FileExists(path);

        public bool DirectoryExists(string path) => _disk.DirectoryExists(path);

        public void CreateDirectory(string path) => _disk.CreateDirectory(path);

        public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);

        public void WriteFile(string path, ReadOnlySpan<byte> contents)
        {
            // Contains also catches the temporary name, which is the same with .tmp added. The
            // write to the full disk throws, so control does not go on to the real write below.
            if (path.Contains(LastLevelRecording.FileName, StringComparison.Ordinal))
            {
                _full.WriteFile(path, contents);
            }

            _disk.WriteFile(path, contents);
        }

        /// <summary>
        /// Moves and deletes go to the real disk, also for the recording.
        /// </summary>
        public void ReplaceFile(string source, string destination, string backup) => _disk.ReplaceFile(source, destination, backup);

        public void MoveFile(string source, string destination, bool overwrite) => _disk.MoveFile(source, destination, overwrite);

        public void MoveDirectory(string source, string destination) => _disk.MoveDirectory(source, destination);

        public void DeleteFile(string path) => _disk.DeleteFile(path);

        public Stream OpenAppend(string path) => _disk.OpenAppend(path);
    }
}
