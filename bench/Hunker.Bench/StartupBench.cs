using System.Diagnostics;
using System.Globalization;
using Hunker.Engine.Raylib;

namespace Hunker.Bench;

/// <summary>
/// Start-up and memory of the real program against a plain raylib program, each started as a child process, the
/// two kinds taking turns. Start-up: from just before the child is started to the moment its line saying that its
/// first frame is on screen reaches this process (the program's is the splash scene's first frame, with a fresh data
/// folder and consent given beforehand, so the services and the simulated ad network start as on any later launch;
/// the plain child opens a raylib window as the program does and draws one frame). The figure covers the runtime's
/// start, loading and JIT compilation as a person launching the game waits for them. Memory: the peak resident set
/// of the program playing level 1 in the window for <see cref="RssSeconds"/> seconds (the bot playing), against a
/// plain raylib program drawing a scene of the same order (200 cubes, 40 capsules, a ground plane, 30 texts) in the
/// same window for as long.
/// </summary>
public static class StartupBench
{
    /// <summary>The argument that makes this program a plain raylib child: "plain" (one frame) or "plain-scene" (a scene for a while).</summary>
    public const string ChildCommand = "startup-child";

    /// <summary>Seconds each child of the memory figure runs.</summary>
    public const int RssSeconds = 20;

    private const string PlainFirstFrameLine = "first-frame";
    private const int Runs = 7;
    private const int RssRuns = 3;
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Starts each kind of child several times, alternately, and returns the medians.</summary>
    /// <exception cref="InvalidOperationException">A child failed or did not report its first frame.</exception>
    public static IEnumerable<Figure> Run()
    {
        // The plain children open their window multisampled exactly when the game, with nothing stored, would: the
        // same probe of the GL renderer, read once here so that its cost falls on neither side.
        var multisampling = !GlRendererProbe.IsSoftware(GlRendererProbe.Read());
        var samples = multisampling ? "msaa" : "no-msaa";
        var load = LoadAverage();
        var game = new List<double>(Runs);
        var plain = new List<double>(Runs);
        for (var i = 0; i < Runs; i++)
        {
            plain.Add(Measure(PlainChild("plain", samples), PlainFirstFrameLine, RssSeconds).FirstFrameMs);
            game.Add(Measure(GameChild("--quit-after", "0.5"), WindowHost.FirstFrameMessage, RssSeconds).FirstFrameMs);
        }

        var baseline = Stats.Median(plain);
        yield return new Figure("startup", "plain-raylib", baseline, "ms")
        {
            Counts = [new("runs", Runs), new("load", load), new("multisampling", multisampling ? 1 : 0)],
        };
        yield return new Figure("startup", "splash", Stats.Median(game), "ms")
        {
            Baseline = baseline,
            Counts = [new("runs", Runs), new("load", load), .. Spread(game, plain)],
        };

        load = LoadAverage();
        var seconds = RssSeconds.ToString(CultureInfo.InvariantCulture);
        var gameRss = new List<double>(RssRuns);
        var plainRss = new List<double>(RssRuns);
        for (var i = 0; i < RssRuns; i++)
        {
            plainRss.Add(Measure(PlainChild("plain-scene", seconds, samples), PlainFirstFrameLine, RssSeconds).PeakRssMiB);
            gameRss.Add(Measure(GameChild("--level", "1", "--autoplay", "--quit-after", seconds), WindowHost.FirstFrameMessage, RssSeconds).PeakRssMiB);
        }

        var rssBaseline = Stats.Median(plainRss);
        yield return new Figure("startup", "rss-plain-raylib", rssBaseline, "MiB")
        {
            Counts = [new("runs", RssRuns), new("seconds", RssSeconds), new("load", load)],
        };
        yield return new Figure("startup", "rss-level-1", Stats.Median(gameRss), "MiB")
        {
            Baseline = rssBaseline,
            Counts = [new("runs", RssRuns), new("seconds", RssSeconds), new("load", load), .. Spread(gameRss, plainRss)],
        };
    }

    /// <summary>
    /// The plain child: "plain SAMPLES" draws one frame; "plain-scene SECONDS SAMPLES" draws its scene for that long;
    /// SAMPLES is "msaa" or "no-msaa".
    /// </summary>
    public static int Child(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        switch (args)
        {
            case ["plain", "msaa" or "no-msaa"]:
                PlainRaylib.FirstFrame(args[^1] == "msaa", () => Console.Out.WriteLine(PlainFirstFrameLine));
                return 0;
            case ["plain-scene", var seconds, "msaa" or "no-msaa"] when int.TryParse(seconds, NumberStyles.None, CultureInfo.InvariantCulture, out var s):
                PlainRaylib.Scene(s, args[^1] == "msaa", () => Console.Out.WriteLine(PlainFirstFrameLine));
                return 0;
            default:
                throw new InvalidOperationException($"unknown startup child '{string.Join(' ', args)}'");
        }
    }

    // The lowest and highest ratio of the runs taken in turn, to show how far the machine drifted.
    private static KeyValuePair<string, double>[] Spread(List<double> values, List<double> baselines)
    {
        var ratios = values.Select((v, i) => v / baselines[i]).ToArray();
        return [new("ratioLow", Math.Round(ratios.Min(), 3)), new("ratioHigh", Math.Round(ratios.Max(), 3))];
    }

    // The one-minute load average, or -1 where the platform does not tell.
    private static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return -1;
        }
    }

    private static ProcessStartInfo PlainChild(params string[] args)
    {
        var info = NewStartInfo(Environment.ProcessPath ?? "dotnet", typeof(StartupBench).Assembly.Location);
        info.ArgumentList.Add(ChildCommand);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return info;
    }

    // The program as a person starts it: its own launcher beside this one (or `dotnet Hunker.dll`), a data folder of
    // its own, consent given beforehand, and the options asked for.
    private static ProcessStartInfo GameChild(params string[] args)
    {
        var launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hunker.exe" : "Hunker");
        var info = File.Exists(launcher) ? NewStartInfo(launcher, null) : NewStartInfo("dotnet", Path.Combine(AppContext.BaseDirectory, "Hunker.dll"));
        info.ArgumentList.Add("--consent");
        info.ArgumentList.Add("yes");
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return info;
    }

    // Run as `dotnet X.dll`, a child needs the assembly named; run through its own launcher, not.
    private static ProcessStartInfo NewStartInfo(string file, string? assembly)
    {
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (assembly is not null && Path.GetFileNameWithoutExtension(file) == "dotnet")
        {
            info.ArgumentList.Add(assembly);
        }

        return info;
    }

    // Starts the child, takes the time at which the line starting with `firstFrameLine` reaches this process and
    // follows its peak resident set until it exits.
    private static (double FirstFrameMs, double PeakRssMiB) Measure(ProcessStartInfo info, string firstFrameLine, int seconds)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("hunker-startup-").FullName;
        if (info.ArgumentList.Contains("--consent"))
        {
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dataDirectory);
        }

        try
        {
            var firstFrame = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            var errors = new System.Text.StringBuilder();
            var started = Stopwatch.GetTimestamp();
            using var child = Process.Start(info) ?? throw new InvalidOperationException("cannot start the child process");
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.Contains(firstFrameLine, StringComparison.Ordinal))
                {
                    firstFrame.TrySetResult(Stopwatch.GetTimestamp());
                }
            };
            child.ErrorDataReceived += (_, e) =>
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();

            var peak = 0L;
            var deadline = Stopwatch.GetTimestamp() + (long)((ChildTimeout.TotalSeconds + seconds) * Stopwatch.Frequency);
            while (!child.WaitForExit(100))
            {
                peak = Math.Max(peak, PeakResidentSet(child));
                if (Stopwatch.GetTimestamp() > deadline)
                {
                    child.Kill(entireProcessTree: true);
                    throw new InvalidOperationException($"'{info.FileName}' did not finish within {ChildTimeout.TotalSeconds + seconds} s");
                }
            }

            child.WaitForExit();
            if (child.ExitCode != 0 || !firstFrame.Task.IsCompleted)
            {
                string text;
                lock (errors)
                {
                    text = errors.ToString().Trim();
                }

                throw new InvalidOperationException($"'{info.FileName} {string.Join(' ', info.ArgumentList)}' failed (exit code {child.ExitCode}{(firstFrame.Task.IsCompleted ? string.Empty : ", no first frame")}): {text}");
            }

            var ms = Stopwatch.GetElapsedTime(started, firstFrame.Task.Result).TotalMilliseconds;
            return (ms, peak / (1024.0 * 1024.0));
        }
        finally
        {
            try
            {
                Directory.Delete(dataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // The child's peak resident set so far (on Linux its high-water mark); 0 once it has gone.
    private static long PeakResidentSet(Process child)
    {
        try
        {
            child.Refresh();
            return child.PeakWorkingSet64;
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }
}
