using Hunker.Engine.Diagnostics;
using Hunker.Engine.Raylib;

namespace Hunker.Bench;

/// <summary>
/// Frame times of the gameplay scene of level 1 in the window host (its own loop: input, the runtime's step,
/// the scene and UI renderers, the buffer swap), and of a plain raylib loop in the same window that draws
/// the same meshes and text (<see cref="PlainScene"/>). Vsync is off, so a frame takes what its work takes.
/// The game runs with its services as the program does (consent given, every ad filling, the banner shown
/// and refreshing), and the managed bytes allocated per frame over the measured frames are reported for
/// that level and, in a second run, for the main menu.
/// </summary>
public static class RenderBench
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    /// <summary>Runs the loops and returns the plain one's median, the game's against it and the allocation figures.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened.</exception>
    public static IEnumerable<Figure> Run()
    {
        using var log = new DebugLog(() => DateTime.Now);
        if (!WindowHost.TryOpen(new WindowHostOptions { Vsync = false }, log, out var opened, out var problem))
        {
            throw new InvalidOperationException("cannot open a window: " + problem);
        }

        using var host = opened!;
        double game, plain;
        int meshes, shadows, plainMeshes, texts;
        Measurement level;
        using (var session = GameSession.StartLevel(1, host.AudioDevice, log, services: true))
        {
            // The window was opened without vertical sync; the game's settings would ask for it.
            session.Runtime.Display.VSync = false;
            level = Measure(host, session);
            game = Stats.Median(level.Times);
            meshes = host.Scene.MeshesDrawn;
            shadows = host.Scene.ShadowsDrawn;

            using var baseline = PlainScene.Capture(session.Runtime, host.Scene.Meshes);
            plain = Stats.Median(baseline.Measure(WarmUpFrames, MeasuredFrames));
            plainMeshes = baseline.MeshCount;
            texts = baseline.TextCount;
        }

        Measurement menu;
        using (var session = GameSession.StartMenu(host.AudioDevice, log))
        {
            session.Runtime.Display.VSync = false;
            menu = Measure(host, session);
        }

        if (plainMeshes != meshes + shadows)
        {
            Console.Error.WriteLine($"hunker-bench: the plain loop draws {plainMeshes} meshes, the game {meshes} and {shadows} shadows");
        }

        yield return new Figure("render", "plain-raylib", plain, "ms")
        {
            Counts = [new("meshes", plainMeshes), new("texts", texts)],
        };
        yield return new Figure("render", "level-1", game, "ms")
        {
            Baseline = plain,
            Counts = [new("meshes", meshes + shadows), new("texts", texts)],
        };
        yield return level.AllocationFigure("level-1-alloc");
        yield return menu.AllocationFigure("menu-alloc");
    }

    // Runs the session in the window for the warm-up and the measured frames; keeps each measured frame's
    // time, the bytes they allocated and how often the banner loaded meanwhile.
    private static Measurement Measure(WindowHost host, GameSession session)
    {
        var times = new double[MeasuredFrames];
        long bytes = 0;
        var frame = 0;
        var loadsBefore = 0;
        host.Run(session.Runtime, () => frame >= WarmUpFrames + MeasuredFrames, (ms, allocated) =>
        {
            if (frame == WarmUpFrames - 1)
            {
                loadsBefore = session.BannerLoads;
            }
            else if (frame >= WarmUpFrames)
            {
                times[frame - WarmUpFrames] = ms;
                bytes += allocated;
            }

            frame++;
        });
        if (frame < WarmUpFrames + MeasuredFrames)
        {
            throw new InvalidOperationException($"the game quit after {frame} frames");
        }

        return new Measurement(times, bytes, session.BannerLoads - loadsBefore, session.BannerVisible);
    }

    private sealed record Measurement(double[] Times, long Bytes, int BannerRefreshes, bool BannerShown)
    {
        public Figure AllocationFigure(string name) => new("render", name, Bytes / (double)Times.Length, "bytes/frame")
        {
            Counts = [new("frames", Times.Length), new("bannerShown", BannerShown ? 1 : 0), new("bannerRefreshes", BannerRefreshes)],
        };
    }
}
