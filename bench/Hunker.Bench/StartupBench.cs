using System.Diagnostics;
using System.Globalization;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hunker.Bench;

/// <summary>
/// Process start to first frame: this program starts itself again as a child that either starts the game
/// as the executable does for <c>--level 1</c> (window host, content, build list, gameplay scene) or opens a
/// plain raylib window, and prints the wall-clock time once its first frame is swapped onto the screen. The
/// parent takes the time just before it starts the child, so the figure covers the runtime's start, loading
/// and JIT compilation as a person launching the game waits for them.
/// </summary>
public static class StartupBench
{
    /// <summary>The argument that makes this program the timed child.</summary>
    public const string ChildCommand = "startup-child";

    private const string FirstFrameLine = "first-frame ";
    private const int Runs = 5;
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Starts each kind of child several times, alternately, and returns the medians.</summary>
    /// <exception cref="InvalidOperationException">A child failed or did not report its first frame.</exception>
    public static IEnumerable<Figure> Run()
    {
        var game = new List<double>(Runs);
        var plain = new List<double>(Runs);
        for (var i = 0; i < Runs; i++)
        {
            plain.Add(TimeChild("plain"));
            game.Add(TimeChild("game"));
        }

        var baseline = Stats.Median(plain);
        yield return new Figure("startup", "plain-raylib", baseline, "ms") { Counts = [new("runs", Runs)] };
        yield return new Figure("startup", "level-1", Stats.Median(game), "ms") { Baseline = baseline, Counts = [new("runs", Runs)] };
    }

    /// <summary>The child: "game" or "plain"; prints the first frame's time and exits.</summary>
    public static int Child(string kind) => kind switch
    {
        "game" => GameFirstFrame(),
        "plain" => PlainFirstFrame(),
        _ => throw new InvalidOperationException($"unknown startup case '{kind}'"),
    };

    private static int GameFirstFrame()
    {
        using var log = new DebugLog(() => DateTime.Now);
        if (!WindowHost.TryOpen(new WindowHostOptions(), log, out var opened, out var problem))
        {
            throw new InvalidOperationException("cannot open a window: " + problem);
        }

        long firstFrame = 0;
        using (var host = opened!)
        using (var session = GameSession.StartLevel(1, host.AudioDevice, log))
        {
            host.Run(session.Runtime, () => firstFrame != 0, (_, _) => firstFrame = DateTime.UtcNow.Ticks);
        }

        ReportFirstFrame(firstFrame);
        return 0;
    }

    private static int PlainFirstFrame()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        InitWindow(1280, 720, "plain");
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("cannot open a window");
        }

        BeginDrawing();
        ClearBackground(Raylib_cs.Color.SkyBlue);
        DrawText("Hunker Down", 40, 40, 40, Raylib_cs.Color.Black);
        EndDrawing();
        var firstFrame = DateTime.UtcNow.Ticks;
        CloseWindow();
        ReportFirstFrame(firstFrame);
        return 0;
    }

    private static void ReportFirstFrame(long utcTicks) =>
        Console.Out.WriteLine(FirstFrameLine + utcTicks.ToString(CultureInfo.InvariantCulture));

    // Milliseconds from just before the child is started to its first frame.
    private static double TimeChild(string kind)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        // Run as `dotnet Hunker.Bench.dll`, the child needs the assembly named; run through its own launcher, not.
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
        {
            info.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        }

        info.ArgumentList.Add(ChildCommand);
        info.ArgumentList.Add(kind);

        var started = DateTime.UtcNow.Ticks;
        using var child = Process.Start(info) ?? throw new InvalidOperationException("cannot start the child process");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(ChildTimeout))
        {
            child.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"the {kind} child did not finish within {ChildTimeout.TotalSeconds} s");
        }

        var line = output.Result.Split('\n').FirstOrDefault(l => l.StartsWith(FirstFrameLine, StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null)
        {
            throw new InvalidOperationException($"the {kind} child failed (exit code {child.ExitCode}): {errors.Result.Trim()}");
        }

        var firstFrame = long.Parse(line[FirstFrameLine.Length..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture);
        return (firstFrame - started) / (double)TimeSpan.TicksPerMillisecond;
    }
}
