using System.Text.Json;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;

namespace Hunker.Game.Tests.Hosting;

public sealed class GameAppTests
{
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

    [Fact]
    public void A_garbage_preference_file_costs_one_warning_and_is_replaced_by_a_valid_one()
    {
        using var data = new TempFolder();
        Assert.Equal(0, Run("--headless", "--level", "2", "--quit-after", "1", "--data-dir", data.Path).Code);
        File.WriteAllText(data.File("prefs.json"), "\u0001\u0002 not { json");
        File.Delete(data.File("debug.log"));

        var (code, _, stderr) = Run("--headless", "--level", "2", "--quit-after", "5", "--data-dir", data.Path, "--report", data.File("r.json"));

        Assert.Equal(0, code);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains("WARNING", StringComparison.Ordinal));
        Assert.Single(File.ReadAllLines(data.File("debug.log")), line => line.Contains(" WARNING ", StringComparison.Ordinal));
        using var prefs = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("CurrentLevel").GetInt32());
    }

    [Theory]
    [InlineData("--level", "zero")]
    [InlineData("--level", "99")]
    [InlineData("--frobnicate")]
    [InlineData("--quit-after")]
    public void A_bad_argument_exits_with_2_and_one_line(params string[] args)
    {
        using var data = new TempFolder();
        var (code, _, stderr) = Run([.. args, "--headless", "--data-dir", data.Path]);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("hunker: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_and_version_print_and_exit_0()
    {
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--quit-after", help.Stdout, StringComparison.Ordinal);
        var version = Run("--version");
        Assert.Equal(0, version.Code);
        Assert.StartsWith("Hunker Down ", version.Stdout, StringComparison.Ordinal);
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = GameApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
