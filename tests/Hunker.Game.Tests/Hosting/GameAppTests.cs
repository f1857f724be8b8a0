/*
 * Runs the whole program through GameApp.Run, with string writers in place of the console, and
 * checks what a caller can see: the exit code, the lines on stderr and the files left behind. The
 * Run helpers return the code and both outputs as a tuple, one of them with a file system that can
 * fail. Results are read back from the JSON report, prefs.json, the debug log or the UI dump in a
 * temporary folder. The content test calls GameApp.Run directly to pass a changed content folder,
 * and the display test starts a child process instead.
 */
using System.Diagnostics;
using System.Text.Json;
using Hunker.Cli;
using Hunker.Engine.Storage;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;
using Hunker.Reporting;

namespace Hunker.Game.Tests.Hosting;

public sealed class GameAppTests
{
    /// <summary>
    /// Levels are numbered from 1 on the command line but from 0 in the stored progress, so --level
    /// 2 has to show up as CurrentLevel 1. The lower limit for frames is 60 for each of the 5
    /// seconds, which makes 300.
    /// </summary>
    [Fact]
    public void A_headless_level_run_reports_its_frames_scenes_and_progress()
    {
        using var data = new TempFolder();
        var (code, _, stderr) = Run("--headless", "--level", "2", "--quit-after", "5", "--data-dir", data.Path, "--report", data.File("r.json"));

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, stderr.Trim());
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("r.json")));
        var root = report.RootElement;
        Assert.Equal("quit-after", root.GetProperty("exitReason").GetString());
        Assert.Equal("headless", root.GetProperty("host").GetString());
        Assert.True(root.GetProperty("frames").GetInt64() >= 300);
        Assert.Equal("Gameplay", root.GetProperty("scenes").EnumerateArray().Last().GetString());
        Assert.Equal(1, root.GetProperty("prefs").GetProperty("CurrentLevel").GetInt32());
    }

    /// <summary>
    /// The first run only fills the folder with real files. Its log is deleted when the preferences
    /// are spoilt, so that the single warning counted afterwards can only come from the second run.
    /// </summary>
    [Fact]
    public void A_garbage_preference_file_costs_one_warning_and_is_replaced_by_a_valid_one()
    {
        using var data = new TempFolder();
        Assert.Equal(0, Run("--headless", "--level", "2", "--quit-after", "1", "--data-dir", data.Path).Code);
        File.WriteAllText(data.File("prefs.json"), "\u0001\u0002 not { json");
        File.Delete(data.File("debug.log"));

        var (code, stdout, stderr) = Run("--headless", "--level", "2", "--quit-after", "5", "--data-dir", data.Path, "--report", data.File("r.json"));

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, stderr.Trim());
        // The warning must appear once on stdout and once in the log file, while stderr stays
        // empty.
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains("WARNING", StringComparison.Ordinal));
        Assert.Single(File.ReadAllLines(data.File("debug.log")), line => line.Contains(" WARNING ", StringComparison.Ordinal));
        using var prefs = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("CurrentLevel").GetInt32());
    }

    /// <summary>
    /// A healthy run comes first, to leave a prefs.json worth keeping. The second run then plays
    /// level 1 on a disk whose fault is given no count of failures after which it clears.
    /// </summary>
    [Fact]
    public void A_run_on_a_full_disk_keeps_the_last_good_file_names_every_failed_save_and_exits_1_with_one_line()
    {
        using var data = new TempFolder();
        Assert.Equal(0, Run("--headless", "--level", "1", "--consent", "yes", "--quit-after", "1", "--data-dir", data.Path).Code);
        var lastGood = File.ReadAllBytes(data.File("prefs.json"));

        var disk = new FaultInjectingFileSystem { Fault = StorageProblem.DiskFull };
        var (code, _, stderr) = Run(disk, "--headless", "--level", "1", "--consent", "yes", "--autoplay", "--quit-after-levels", "1", "--data-dir", data.Path, "--report", data.File("r.json"));

        Assert.Equal(1, code);
        // stderr carries just the consequence for the player; the separate failures are listed in
        // the report's errors, checked below.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("hunker: progress not saved: the disk is full", line, StringComparison.Ordinal);
        Assert.Equal(lastGood, File.ReadAllBytes(data.File("prefs.json")));

        // The report lies in the same folder but is read here as usual, so the test relies on its
        // being written in spite of the failing disk.
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("r.json")));
        var root = report.RootElement;
        var errors = root.GetProperty("errors").EnumerateArray().Select(e => e.GetString()!).ToList();
        // Assert.Single demands exactly one match, so however many saves failed, they must share
        // one entry. Its ending tells the outcome: 'not saved since.' here, 'saved later.' when a
        // later save got through.
        Assert.Single(errors, e => e.StartsWith("Saving preferences to '" + data.File("prefs.json") + "' failed ", StringComparison.Ordinal)
            && e.Contains("the disk is full", StringComparison.Ordinal) && e.EndsWith("not saved since.", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("Debug log file ", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("The analytics log ", StringComparison.Ordinal) && e.EndsWith("were lost.", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("progress not saved", StringComparison.Ordinal));

        // The report still shows what the session reached, so a reader sees what was lost.
        Assert.Equal((1, 10), (root.GetProperty("prefs").GetProperty("Level").GetInt32(), root.GetProperty("coinsTotal").GetInt32()));
    }

    /// <summary>
    /// The fault lifts after 4 failures, which lets a later save in the same run succeed. The run
    /// then counts as a success: exit code 0, no 'hunker: ' line on stderr, and Level 1 in the file
    /// for the one level won.
    /// </summary>
    [Fact]
    public void A_disk_that_frees_up_during_the_run_gets_the_progress_says_so_once_and_the_run_exits_0()
    {
        using var data = new TempFolder();
        var disk = new FaultInjectingFileSystem { Fault = StorageProblem.DiskFull, FailuresUntilCleared = 4 };

        var (code, stdout, stderr) = Run(disk, "--headless", "--level", "1", "--consent", "yes", "--autoplay", "--quit-after-levels", "1", "--data-dir", data.Path, "--report", data.File("r.json"));

        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("hunker: ", stderr, StringComparison.Ordinal);
        Assert.Single(stdout.Split('\n'), l => l.Contains("Preferences saved to", StringComparison.Ordinal) && l.Contains("again, after", StringComparison.Ordinal));
        using (var prefs = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json"))))
        {
            Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
        }

        using var report = JsonDocument.Parse(File.ReadAllText(data.File("r.json")));
        var errors = report.RootElement.GetProperty("errors").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Single(errors, e => e.StartsWith("Saving preferences", StringComparison.Ordinal) && e.EndsWith("saved later.", StringComparison.Ordinal));
    }

    // Each row: a part of the one line, then the arguments (put before --headless and --data-dir).
    [Theory]
    [InlineData("--level needs a whole number ≥ 1, got 'zero'", "--level", "zero")]
    [InlineData("got 'abc'", "--level", "abc")]
    [InlineData("got '0'", "--level", "0")]
    [InlineData("--level 99: the game has", "--level", "99")]
    [InlineData("--level 999: the game has", "--level=999")]
    [InlineData("unknown option '--frobnicate'", "--frobnicate")]
    [InlineData("--quit-after needs a value", "--quit-after")]
    [InlineData("--report needs a value", "--report")]
    [InlineData("--seed needs a value", "--level", "1", "--seed")]
    [InlineData("--screenshot needs the window", "--screenshot", "a.png")]
    public void A_bad_argument_exits_with_2_and_one_line_naming_it(string named, params string[] args)
    {
        using var data = new TempFolder();
        // The row's arguments go first, so where a row ends in an option without its value, as
        // with --report, the word after it is --headless. The parser must then report a missing
        // value and not take --headless for it.
        var (code, _, stderr) = Run([.. args, "--headless", "--data-dir", data.Path]);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("hunker: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The help text is compared as a whole with the parser's own, while for the version only the
    /// start is fixed, so the number can change without breaking the test.
    /// </summary>
    [Fact]
    public void Help_and_version_print_and_exit_0()
    {
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Equal(CommandLineParser.HelpText, help.Stdout);
        var version = Run("--version");
        Assert.Equal(0, version.Code);
        Assert.StartsWith("Hunker Down ", version.Stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// The out folder is not made here, so the run has to create it for the dump to be readable.
    /// That folder must then hold one file, which rules out a temporary file left next to the dump.
    /// </summary>
    [Fact]
    public void A_headless_ui_dump_is_one_json_document_with_the_screen_size_and_the_widget_list()
    {
        using var data = new TempFolder();
        var dump = Path.Combine(data.Path, "out", "ui.json");
        var (code, _, stderr) = Run("--headless", "--quit-after", "0.5", "--width", "800", "--height", "600", "--data-dir", data.Path, "--ui-dump", dump);

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, stderr.Trim());
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        var screen = document.RootElement.GetProperty("screen");
        Assert.Equal((800, 600), (screen.GetProperty("width").GetInt32(), screen.GetProperty("height").GetInt32()));
        Assert.Equal(JsonValueKind.Array, document.RootElement.GetProperty("widgets").ValueKind);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(dump)!));
    }

    // A file the run would leave where it must not or cannot go is a bad argument, told before the run starts:
    // nothing is made in the data folder, not even the debug log, and what stands there is left as it was.
    [Theory]
    [InlineData("--ui-dump", "folder", "taken", "it is a folder")]
    [InlineData("--report", "folder", "taken", "it is a folder")]
    [InlineData("--report", "socket", "taken", "it is a socket")]
    [InlineData("--report", "file", "taken/r.json", "is not a folder")]
    [InlineData("--screenshot", "folder", "taken", "it is a folder")]
    public void A_target_that_cannot_be_written_is_refused_with_exit_2_and_one_line_before_the_run(string option, string kind, string given, string named)
    {
        using var data = new TempFolder();
        // In the rows with a folder or socket the target is this entry itself; in the row with
        // taken/r.json it is a path beneath a plain file, so its parent cannot serve as a folder.
        using var made = SpecialFiles.Make(kind, data.File("taken"));
        // A subfolder that does not exist yet, so its absence after the run shows that nothing was
        // made in it. The temporary folder itself exists from the beginning and could not show
        // this.
        var dataDir = data.File("data");
        var target = data.File(given);

        // No --headless with --screenshot: the refusal comes before a window would be opened.
        string[] args = option == "--screenshot" ? [] : ["--headless", "--quit-after", "0.1"];
        var (code, _, stderr) = Run([.. args, "--data-dir", dataDir, option, target]);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"hunker: {option} '{target}': cannot write there: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dataDir));
        Assert.Equal([data.File("taken")], Directory.EnumerateFileSystemEntries(data.Path));
    }

    // The report of a run handed to a program through a named pipe: it is written into the pipe, which stays one.
    [Fact]
    public async Task A_report_into_a_named_pipe_is_written_into_it_and_leaves_it_a_pipe()
    {
        using var data = new TempFolder();
        var pipe = data.File("report.pipe");
        using var made = SpecialFiles.Make("pipe", pipe);
        // Reading starts before the run, because opening a named pipe for writing normally waits
        // until someone has it open for reading; the other way round, the run could block this
        // thread for good.
        var reader = SpecialFiles.ReadPipe(pipe);

        var (code, _, stderr) = Run("--headless", "--level", "1", "--quit-after", "0.5", "--data-dir", data.File("data"), "--report", pipe);

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, stderr.Trim());
        // A writer that moves a finished temporary file into the target's place would turn the
        // pipe into a regular file, and this check would catch it.
        Assert.Equal(FileKind.Fifo, FileKinds.Of(pipe));
        // The time limit turns a report that never arrives, or a pipe never closed, into a failure
        // instead of a hanging test.
        using var report = JsonDocument.Parse(await reader.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Equal("quit-after", report.RootElement.GetProperty("exitReason").GetString());
        Assert.Equal([data.File("data"), pipe], Directory.EnumerateFileSystemEntries(data.Path).Order(StringComparer.Ordinal));
    }

    // Each row: a shipped file, how it is changed, and the start of the one line that must follow.
    public static TheoryData<string, Func<string, string>, string> BrokenContent => new()
    {
        { "weapons", t => t.Replace("\"fireRate\": 0.4,", "\"fireRate\": 99,", StringComparison.Ordinal), "content/weapons.json: weapons[0].fireRate: must be from 0.02 to 10, got 99" },

        // A line break in a quoted value is written as an escape, so the message stays one line.
        { "levels/outskirts-01", t => t.Replace("\"sandbags\"", "\"sand\\nbags\"", StringComparison.Ordinal), "content/levels/outskirts-01.json: covers[0].object: must be one of sandbags, crate, barrier, car, pallets, reel, got 'sand\\nbags'" },

        // An item is stored under its name: one named like a key of the game's own would overwrite that key.
        { "shop", t => t.Replace("\"SMG\"", "\"Coins\"", StringComparison.Ordinal), "content/shop.json: guns[1].itemName: 'Coins' is a key the game stores a value of its own under" },
        { "shop", t => t.Replace("\"Shadow\"", "\"Level\"", StringComparison.Ordinal), "content/shop.json: skins[1].itemName: 'Level' is a key the game stores a value of its own under" },
        { "shop", t => t.Replace(",\n    { \"itemName\": \"Sniper\", \"cost\": 600 }", string.Empty, StringComparison.Ordinal), "content/shop.json: guns: must list one item for each of the 5 weapons of weapons.json, in its order (Pistol, SMG, Assault Rifle, Shotgun, Sniper), got 4" },
        { "shop", t => t.Replace("\"Shotgun\"", "\"Pump\"", StringComparison.Ordinal), "content/shop.json: guns[3].itemName: must be 'Shotgun', the asset of weapons[3] in weapons.json (item i sells weapons[i]), got 'Pump'" },
        { "shop", t => t.Replace("\"Nomad\", \"cost\": 650 }", "\"Nomad\", \"cost\": 650 }, { \"itemName\": \"Ghost\", \"cost\": 900 }", StringComparison.Ordinal), "content/shop.json: skins: must list one item for each of the 5 skins of characters.json" },
        { "levels/outskirts-01", t => t.Replace("\"time\": 60,", "\"time\": 60, \"floor\": { \"min\": [-1e6, -1e6], \"max\": [1e6, 1e6] },", StringComparison.Ordinal), "content/levels/outskirts-01.json: floor.min[0]: must be from -40 to 40, got -1000000" },
        { "levels/docks-07", t => t.Replace("\"marksman\"]", "\"sniper\"]", StringComparison.Ordinal), "content/levels/docks-07.json: enemies[2]: names no kind of enemy of characters.json, got 'sniper'" },
        { "levels/docks-07", t => t.Replace("\"enemies\": [\"rifleman\", \"heavy\", \"marksman\"]", "\"enemies\": []", StringComparison.Ordinal), "content/levels/docks-07.json: enemies: must name 1 to 7 kinds of enemy" },
        { "levels/chapters", t => t.Replace("\"outskirts-02\"", "\"outskirts\\u000002\"", StringComparison.Ordinal), "content/levels/chapters.json: chapters[0].levels[1]: must name a file of levels/ without .json" },
        { "weapons", t => t.Replace("\"damage\": 20,", "\"damage\": 20, \"damage\": 2500,", StringComparison.Ordinal), "content/weapons.json: weapons[0].damage: is listed twice" },
        { "levels/outskirts-01", t => t.Replace("\"walls\": [", "\"walls\": [" + string.Concat(Enumerable.Repeat("{\"position\": [0, 0, 30], \"size\": [1, 1, 1]}, ", 50_000)), StringComparison.Ordinal), "content/levels/outskirts-01.json: walls: must list at most 200 walls, got 50002" },
    };

    /// <summary>
    /// The expected text is the start of the line after 'hunker: '. Positions in it count from 0,
    /// and it often ends in the offending value: the row that repeats a wall 50,000 times expects
    /// 'got 50002', as the level already lists two of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Wrong_content_stops_the_program_with_exit_1_and_one_line_naming_the_file_and_the_field(string resource, Func<string, string> change, string line)
    {
        using var content = TempFolder.CopyOf(Path.Combine(AppContext.BaseDirectory, "content"));
        var file = Path.Combine(content.Path, resource + ".json");
        var text = File.ReadAllText(file);
        // Replace returns its input when the searched text is missing. Without the throw, a row
        // outdated by an edit of the content would run on intact files and fail with a misleading
        // message; this names the row's file instead.
        File.WriteAllText(file, change(text) is var changed && changed != text ? changed : throw new InvalidOperationException($"the row does not change {resource}.json"));
        using var data = new TempFolder();
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        var code = GameApp.Run(["--headless", "--level", "1", "--quit-after", "2", "--data-dir", data.Path, "--report", data.File("r.json")], stdout, stderr, content.Path);

        Assert.Equal(1, code);
        var only = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("hunker: " + line, only, StringComparison.Ordinal);
        Assert.Contains(" ERROR Content error: " + line, File.ReadAllText(data.File("debug.log")), StringComparison.Ordinal);
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("r.json")));
        Assert.Equal("error", report.RootElement.GetProperty("exitReason").GetString());
        // The report is written even for a failed start, and 0 frames show that the content was
        // refused before play began.
        Assert.Equal(0, report.RootElement.GetProperty("frames").GetInt64());
    }

    // The real executable in a child process whose display variables are empty, as on a machine with no
    // graphical session: the window host refuses, and the program says so in one line.
    [Fact]
    public async Task Without_a_display_a_windowed_run_prints_one_line_and_exits_1()
    {
        using var data = new TempFolder();
        // The dotnet host is the program started, and Hunker.dll is its first argument; what
        // follows goes to the game. There is no --headless among them, so the window host is
        // chosen.
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Hunker.dll"), "--quit-after", "1", "--data-dir", data.Path, "--report", data.File("r.json") })
        {
            start.ArgumentList.Add(arg);
        }

        // Both variables are emptied, as a window can be opened through Wayland as well as X11;
        // one left over from the session could let a real window open.
        start.Environment["DISPLAY"] = string.Empty;
        start.Environment["WAYLAND_DISPLAY"] = string.Empty;

        using var process = Process.Start(start)!;
        // Both streams are read while the child runs. Waiting for the exit first could deadlock: a
        // child that fills a pipe's buffer stops until someone reads it.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
        {
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                // Cancelling the wait does not end the child, so it is killed with its descendants
                // before the exception fails the test.
                process.Kill(entireProcessTree: true);
                throw;
            }
        }

        await stdout;
        Assert.Equal(1, process.ExitCode);
        var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("hunker: cannot open a window: ", line, StringComparison.Ordinal);
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("r.json")));
        Assert.Equal("error", report.RootElement.GetProperty("exitReason").GetString());
        Assert.Equal("window", report.RootElement.GetProperty("host").GetString());
    }

    // The dotnet host that runs this test, so the child uses the same runtime.
    private static string DotnetHost()
    {
        // The dotnet command line sets this variable for processes it starts; a path that does not
        // exist is passed over.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        // Next comes the test's own process, if it is the dotnet host: 'dotnet' and 'dotnet.exe'
        // both match, because the extension is dropped. Under another test host the bare name is
        // returned, to be looked up on the PATH.
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>
    /// Runs the game inside the test process and returns once it has ended, so files can be read
    /// straight afterwards. A call whose first argument is a file system picks the other overload.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = GameApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    // The program with the data folder's files on a disk that fails as the test sets it up.
    private static (int Code, string Stdout, string Stderr) Run(IFileSystem disk, params string[] args)
    {
        // The disk is replaced only for the run; the test itself reads the folder with File and so
        // sees what truly arrived.
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = GameApp.Run(args, stdout, stderr, disk);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
