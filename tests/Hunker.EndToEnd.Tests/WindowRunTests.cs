using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>The built game in a real window (on a virtual display of its own when the tests have no display).</summary>
public sealed class WindowRunTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_level_plays_in_a_window_and_its_last_frame_is_saved()
    {
        Skip.If(Display.Unavailable is not null, Display.Unavailable);
        using var display = Display.Open();
        using var folder = new TempFolder();

        // Relative paths: the report, screenshot and data folder land in the folder the game runs in.
        var command = display.Show(GameExecutable.Command(folder.Path,
            "--level", "1", "--consent", "yes", "--ads", "fill", "--quit-after", "4",
            "--screenshot", "s.png", "--report", "r.json", "--data-dir", "D"));
        var outcome = ChildProcess.Run(command, GameRun.Timeout);
        var explained = GameRun.Explain(outcome, folder.File("D"));
        output.WriteLine(explained);

        Assert.True(outcome.ExitCode == 0, explained);
        var report = GameReport.Load(folder.File("r.json"));
        Assert.Equal(("window", "quit-after"), (report.Host, report.ExitReason));
        Assert.True(report.Frames > 0, $"{report.Frames} frames");
        Assert.Equal("Gameplay", report.Scenes[^1]);
        Assert.Empty(report.Errors);
        Assert.True(File.Exists(folder.File("D/debug.log")), "the data folder was not used");

        // Steady play, with the banner shown (and reported) in it, allocates nothing on the managed heap.
        Assert.Contains(File.ReadLines(folder.File("D/analytics.jsonl")), l => l.Contains("\"action\":\"show\",\"adType\":\"banner\"", StringComparison.Ordinal));
        Assert.True(report.SteadyAllocBytesPerFrame < GameRun.SteadyAllocMargin, $"{report.SteadyAllocBytesPerFrame} bytes a frame in steady play");

        // The start-up bench times the program by this line: once, when the first frame is on screen.
        Assert.Single(outcome.Stdout.Split('\n'), l => l.Contains(Hunker.Engine.Raylib.WindowHost.FirstFrameMessage, StringComparison.Ordinal));

        var shot = PngImage.Load(folder.File("s.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // The camera looks down the level: sky or fog across the top, ground across the bottom.
        var top = MeanColour(shot, 0, 40);
        var bottom = MeanColour(shot, shot.Height - 40, shot.Height);
        var distance = Math.Sqrt(Square(top.R - bottom.R) + Square(top.G - bottom.G) + Square(top.B - bottom.B));
        output.WriteLine($"top {top}, bottom {bottom}, distance {distance:0.0}");
        Assert.True(distance > 20, $"top rows {top} and bottom rows {bottom} are nearly the same colour");

        // Lit, fogged meshes and text shade into many colours; a blank or flat-filled frame has a handful.
        var colours = DistinctColours(shot);
        output.WriteLine($"{colours} distinct colours");
        Assert.True(colours > 500, $"only {colours} distinct colours: the frame looks blank");
    }

    [SkippableFact]
    public void Without_a_display_the_game_stops_with_one_line_and_exit_code_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux tells a missing display by its environment");
        using var folder = new TempFolder();
        var command = GameExecutable.Command(folder.Path, "--level", "1", "--quit-after", "2", "--data-dir", "D", "--report", "r.json")
            .WithVariable("DISPLAY", null)
            .WithVariable("WAYLAND_DISPLAY", null);
        var outcome = ChildProcess.Run(command, GameRun.Timeout);
        var explained = GameRun.Explain(outcome, folder.File("D"));
        output.WriteLine(explained);

        Assert.True(outcome.ExitCode == 1, explained);
        var line = Assert.Single(outcome.StderrLines);
        Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);

        var report = GameReport.Load(folder.File("r.json"));
        Assert.Equal(("window", "error", 0L), (report.Host, report.ExitReason, report.Frames));
    }

    private static (double R, double G, double B) MeanColour(PngImage image, int fromRow, int toRow)
    {
        double r = 0, g = 0, b = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }

        var n = (double)(toRow - fromRow) * image.Width;
        return (Math.Round(r / n, 1), Math.Round(g / n, 1), Math.Round(b / n, 1));
    }

    private static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            seen.Add((image.Rgba[i] << 16) | (image.Rgba[i + 1] << 8) | image.Rgba[i + 2]);
        }

        return seen.Count;
    }

    private static double Square(double v) => v * v;
}
