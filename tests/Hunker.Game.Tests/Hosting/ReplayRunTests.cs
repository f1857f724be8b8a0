/*
 * Records whole runs of the program and replays them, checking that a replay ends the same way and
 * that a spoiled recording is refused. Everything goes through Run, which calls GameApp with
 * command-line arguments and captures its exit code and output, while recordings, reports and
 * progress pass between runs as files in a temporary folder. The first test compares the reports
 * of the recorded and the replayed run field by field. The second spoils a fresh recording, with
 * Resign renewing the checksum where a later check has to be reached.
 */
using System.Text.Json;
using Hunker.Engine.Replay;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;

namespace Hunker.Game.Tests.Hosting;

public sealed class ReplayRunTests
{
    // A new player's first minutes by widget name and by action: the privacy question, the level list, level 1
    // fired at in bursts with the fire control and then with the fire action, and a pause.
    private const string FirstLevelScript = """
        hunker-script 1
        # timed presses by widget name, and by action
        0.25s click Privacy Accept Button
        1s click Play Button
        1.25s click Level Button 1
        3s hold Fire Button
        4s release Fire Button
        4.5s action Fire down
        20s action Fire up
        21s action Pause
        """;

    // The parts of a report that say what happened, as opposed to how long it took the machine.
    private static readonly string[] Outcome = ["levels", "frames", "gameSeconds", "coinsTotal", "prefs", "scenes", "exitReason"];

    /// <summary>
    /// With false the input comes from the script, with true from the bot; both must record in a
    /// form that replays alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recorded_run_replays_to_an_identical_report_without_its_script_or_bot_and_leaves_the_player_s_progress_alone(bool bot)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("script.txt"), FirstLevelScript);
        // The bot stops after one level. The script's run ends at 22 s, one second after its last
        // action.
        string[] drive = bot
            ? ["--autoplay", "--consent", "yes", "--level", "2", "--quit-after-levels", "1", "--seed", "11"]
            : ["--replay", data.File("script.txt"), "--quit-after", "22"];
        Assert.Equal(0, Run([.. drive, "--headless", "--data-dir", data.File("player"), "--record", data.File("run.txt"), "--report", data.File("a.json")]).Code);
        // Taken after the recorded run has saved its progress. The replay in the same folder must
        // leave these bytes as they are.
        var progress = File.ReadAllBytes(data.File("player/prefs.json"));

        // In the player's own folder: the replay works on a copy of the progress the run started from.
        var replay = Run("--headless", "--data-dir", data.File("player"), "--replay", data.File("run.txt"), "--report", data.File("b.json"));

        // The replay was given no script, bot, level, seed or quit option, so all of that has to
        // come from the recording.
        Assert.Equal(0, replay.Code);
        Assert.Equal(string.Empty, replay.Stderr.Trim());
        AssertSameOutcome(data.File("a.json"), data.File("b.json"));
        Assert.Equal(progress, File.ReadAllBytes(data.File("player/prefs.json")));
        using var played = JsonDocument.Parse(File.ReadAllText(data.File("b.json")));
        var level = played.RootElement.GetProperty("levels")[0];
        // The bot was sent to level 2 by its option, and the script clicks the button of level 1.
        Assert.Equal(bot ? 2 : 1, level.GetProperty("level").GetInt32());
        // The bot reads the fight and wins; the script stands in the open with the pistol from 4.5 s on and the
        // rifleman outlasts it.
        Assert.Equal(bot ? "won" : "lost", level.GetProperty("result").GetString());
        // Guards against two empty runs agreeing with each other: the input must really have fired
        // the gun.
        Assert.True(level.GetProperty("shotsFired").GetInt32() > 0);
    }

    /// <summary>
    /// Each case has a name, a way to spoil the text and the start of the expected reason. Cases
    /// passed through Resign carry a matching checksum, so another check has to refuse them; the
    /// edited one keeps its old checksum and fails on that. Putting "9." in front of the version
    /// gives a foreign one whatever the current version is.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Damaged => new()
    {
        { "truncated", text => text[..(text.Length / 2)], "is truncated (it does not end with its checksum line)" },
        { "edited", text => text.Replace(" hold Fire Button", " hold Pause Button", StringComparison.Ordinal), "has been edited or damaged (checksum mismatch)" },
        { "another version", text => Resign(text.Replace("version ", "version 9.", StringComparison.Ordinal)), "recorded by version 9." },
        { "another content", text => Resign(text.Replace("content ", "content 0", StringComparison.Ordinal)), "recorded with other content" },
        { "a bad line", text => Resign(text.Replace(" hold Fire Button", " hover Fire Button", StringComparison.Ordinal)), "bad line " },
        { "not a recording", _ => "{ \"levels\": [] }", "is not a recording or a script" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_foreign_or_edited_recording_is_refused_with_exit_2_and_one_line_saying_why(string what, Func<string, string> damage, string why)
    {
        using var data = new TempFolder();
        Assert.Equal(0, Run("--headless", "--autoplay", "--consent", "yes", "--level", "1", "--quit-after-levels", "1", "--data-dir", data.Path, "--record", data.File("run.txt")).Code);
        var text = File.ReadAllText(data.File("run.txt"));
        var damaged = damage(text);
        // Replace returns the text unchanged when it finds no match, so this catches a case that
        // spoiled nothing.
        Assert.NotEqual(text, damaged);
        File.WriteAllText(data.File("run.txt"), damaged);

        var (code, _, stderr) = Run("--headless", "--data-dir", data.Path, "--replay", data.File("run.txt"), "--report", data.File("r.json"));

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The reason is matched only from its start, because some messages go on with details that
        // vary.
        Assert.StartsWith($"hunker: --replay '{data.File("run.txt")}': {why}", line, StringComparison.Ordinal);
        // A refused recording must stop the program before it writes a report. The case name is
        // shown if this fails.
        Assert.False(File.Exists(data.File("r.json")), what);
    }

    /// <summary>
    /// Replaces the checksum line with one that fits the changed text. The sum covers everything
    /// before the last "checksum ", so the body is cut there and summed as it stands.
    /// </summary>
    private static string Resign(string text)
    {
        var body = text[..text.LastIndexOf("checksum ", StringComparison.Ordinal)];
        return body + "checksum " + InputRecording.Checksum(body) + "\n";
    }

    private static void AssertSameOutcome(string first, string second)
    {
        using var a = JsonDocument.Parse(File.ReadAllText(first));
        using var b = JsonDocument.Parse(File.ReadAllText(second));
        foreach (var field in Outcome)
        {
            // Compares the raw JSON text, so a difference in number format, property order or
            // nesting counts as well.
            Assert.Equal(a.RootElement.GetProperty(field).GetRawText(), b.RootElement.GetProperty(field).GetRawText());
        }
    }

    /// <summary>
    /// Runs the program inside the test process with its output caught in strings, so the exit code
    /// and messages can be checked without starting another process.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = GameApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
