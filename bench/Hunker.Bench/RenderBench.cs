using Hunker.Engine.Diagnostics;
using Hunker.Engine.Raylib;

namespace Hunker.Bench;

/// <summary>
/// Frame times of the game in the window host (its own loop: input, the runtime's step, the scene and UI renderers,
/// the buffer swap) against a plain raylib program that draws the same picture (<see cref="PlainScene"/>), for the
/// gameplay scene of level 1 and for the main menu. Game and baseline take turns in blocks of
/// <see cref="BlockFrames"/> frames in the same window (the baseline takes the game's frame afresh before each of
/// its blocks), so a machine that gets busier or quieter meanwhile weighs on both alike; each pair of blocks gives
/// a ratio of medians, and the figure is the median of those ratios with their spread. Vsync is off, so a frame
/// takes what its work takes; multisampling is the game's default for the renderer. The game runs with its
/// services as the program does (consent given, every ad filling, the banner shown and refreshing), and the managed
/// bytes allocated per frame over the game's measured frames are reported.
/// </summary>
public static class RenderBench
{
    /// <summary>Frames of each block.</summary>
    public const int BlockFrames = 100;

    /// <summary>Blocks of each side.</summary>
    public const int Blocks = 6;

    private const int WarmUpFrames = 120;

    /// <summary>Runs the loops and returns, per scene, the baseline's median, the game's against it, the ratio and the allocation figure.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened.</exception>
    public static IEnumerable<Figure> Run()
    {
        using var log = new DebugLog(() => DateTime.Now);
        if (!WindowHost.TryOpen(new WindowHostOptions { Vsync = false }, log, out var opened, out var problem))
        {
            throw new InvalidOperationException("cannot open a window: " + problem);
        }

        using var host = opened!;
        var figures = new List<Figure>();
        using (var session = GameSession.StartLevel(1, host.AudioDevice, log, services: true))
        {
            figures.AddRange(Interleave(host, session, "level-1"));
        }

        using (var session = GameSession.StartMenu(host.AudioDevice, log))
        {
            figures.AddRange(Interleave(host, session, "menu"));
        }

        var multisampled = host.Multisampled ? 1 : 0;
        return figures.Select(f => f with { Counts = [.. f.Counts, new("multisampling", multisampled)] });
    }

    private static IEnumerable<Figure> Interleave(WindowHost host, GameSession session, string name)
    {
        // The window was opened without vertical sync; the game's settings would ask for it.
        session.Runtime.Display.VSync = false;
        RunGame(host, session, WarmUpFrames, null);
        using var baseline = PlainScene.Load(host.Scene.Meshes, host.Ui.Fonts);
        var game = new List<double>();
        var plain = new List<double>();
        var ratios = new List<double>();
        long bytes = 0;
        var loadsBefore = session.BannerLoads;
        var times = new double[BlockFrames];
        for (var block = 0; block < Blocks; block++)
        {
            bytes += RunGame(host, session, BlockFrames, times);
            game.AddRange(times);
            var gameMedian = Stats.Median(times);

            baseline.Capture(session.Runtime, host.Scene.ProjectToScreen);
            var plainTimes = baseline.Measure(BlockFrames);
            plain.AddRange(plainTimes);
            ratios.Add(gameMedian / Stats.Median(plainTimes));
        }

        // HUNKER_BENCH_PICTURES names a folder for the last frame of each side, to compare the two pictures.
        if (Environment.GetEnvironmentVariable("HUNKER_BENCH_PICTURES") is { Length: > 0 } folder)
        {
            File.WriteAllBytes(Path.Combine(folder, name + "-game.png"), host.CaptureScreenshot() ?? []);
            baseline.SavePicture(Path.Combine(folder, name + "-plain.png"));
        }

        var meshes = host.Scene.MeshesDrawn + host.Scene.ShadowsDrawn;
        if (baseline.MeshCount != meshes)
        {
            Console.Error.WriteLine($"hunker-bench: {name}: the baseline draws {baseline.MeshCount} meshes, the game {meshes}");
        }

        var frames = game.Count - Blocks;
        yield return new Figure("render", name + "-plain-raylib", Stats.Median(plain), "ms")
        {
            Counts = [new("meshes", baseline.MeshCount), new("panels", baseline.PanelCount), new("texts", baseline.TextCount)],
        };
        yield return new Figure("render", name, Stats.Median(game), "ms")
        {
            Baseline = Stats.Median(plain),
            Counts = [new("meshes", meshes), new("widgets", host.Ui.LastDrawnCount)],
        };
        yield return new Figure("render", name + "-ratio", Stats.Median(ratios), "x")
        {
            Counts = [new("blocks", Blocks), new("blockFrames", BlockFrames), new("ratioMin", Math.Round(ratios.Min(), 3)), new("ratioMax", Math.Round(ratios.Max(), 3))],
        };
        yield return new Figure("render", name + "-alloc", bytes / (double)frames, "bytes/frame")
        {
            Counts = [new("frames", frames), new("bannerShown", session.BannerVisible ? 1 : 0), new("bannerRefreshes", session.BannerLoads - loadsBefore)],
        };
    }

    // Runs the session in the window for `frames` frames, keeping each one's time in `times` (when given); returns
    // the bytes all but the first allocated.
    private static long RunGame(WindowHost host, GameSession session, int frames, double[]? times)
    {
        long bytes = 0;
        var frame = 0;
        host.Run(session.Runtime, () => frame >= frames, (ms, allocated) =>
        {
            if (times is not null)
            {
                times[frame] = ms;
            }

            // A block's first frame follows the baseline's: the host takes the window's size afresh, as after a resize.
            if (frame > 0)
            {
                bytes += allocated;
            }

            frame++;
        });
        if (frame < frames)
        {
            throw new InvalidOperationException($"the game quit after {frame} frames");
        }

        return bytes;
    }
}
