using System.Text.Json;
using Hunker.Engine.Storage;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;

namespace Hunker.Game.Tests.Hosting;

public sealed class LastLevelRecordingTests
{
    private static readonly string[] LevelOutcome = ["level", "result", "kills", "shotsFired", "coinsEarned", "damageTaken", "enemyShots", "stars"];

    // A level entered straight from the command line, and one entered from the menu after the splash (its run's clock,
    // random source and progress are well under way when it begins).
    [Theory]
    [InlineData("--level", "3", "11")]
    [InlineData("--bot", "careful", "5")]
    public void The_last_level_played_is_kept_in_the_data_folder_and_replays_alone_to_the_same_result(string option, string value, string seed)
    {
        using var data = new TempFolder();
        Assert.Equal(0, Run(PhysicalFileSystem.Instance, "--headless", "--autoplay", "--consent", "yes", option, value, "--seed", seed, "--quit-after-levels", "1",
            "--data-dir", data.File("player"), "--report", data.File("a.json")).Code);
        var recording = data.File("player/" + LastLevelRecording.FileName);
        Assert.True(File.Exists(recording));
        var progress = File.ReadAllBytes(data.File("player/prefs.json"));

        var replay = Run(PhysicalFileSystem.Instance, "--headless", "--data-dir", data.File("player"), "--replay", recording, "--report", data.File("b.json"));

        Assert.Equal(0, replay.Code);
        Assert.Equal(string.Empty, replay.Stderr.Trim());
        var played = LastLevel(data.File("a.json"));
        var replayed = LastLevel(data.File("b.json"));
        Assert.Equal("won", played.GetProperty("result").GetString());
        foreach (var field in LevelOutcome)
        {
            Assert.Equal(played.GetProperty(field).GetRawText(), replayed.GetProperty(field).GetRawText());
        }

        // Watching it changed nothing of the player's progress, nor the recording.
        Assert.Equal(progress, File.ReadAllBytes(data.File("player/prefs.json")));
        Assert.True(File.Exists(recording));
    }

    [Fact]
    public void A_disk_that_refuses_the_recording_costs_a_warning_in_the_log_and_nothing_else()
    {
        using var data = new TempFolder();
        var disk = new RefusingRecordings();

        var (code, _, stderr) = Run(disk, "--headless", "--autoplay", "--consent", "yes", "--level", "1", "--quit-after-levels", "1", "--data-dir", data.Path);

        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("hunker: ", stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(data.File(LastLevelRecording.FileName)));
        Assert.False(File.Exists(data.File(LastLevelRecording.FileName + ".tmp")));
        Assert.Contains("The last level's recording could not be written", File.ReadAllText(data.File("debug.log")), StringComparison.Ordinal);
        using var prefs = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
    }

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
            if (path.Contains(LastLevelRecording.FileName, StringComparison.Ordinal))
            {
                _full.WriteFile(path, contents);
            }

            _disk.WriteFile(path, contents);
        }

        public void ReplaceFile(string source, string destination, string backup) => _disk.ReplaceFile(source, destination, backup);

        public void MoveFile(string source, string destination, bool overwrite) => _disk.MoveFile(source, destination, overwrite);

        public void MoveDirectory(string source, string destination) => _disk.MoveDirectory(source, destination);

        public void DeleteFile(string path) => _disk.DeleteFile(path);

        public Stream OpenAppend(string path) => _disk.OpenAppend(path);
    }
}
