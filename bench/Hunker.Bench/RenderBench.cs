using Hunker.Engine.Diagnostics;
using Hunker.Engine.Raylib;

namespace Hunker.Bench;

/// <summary>
/// Frame times of the gameplay scene of level 1 in the window host (its own loop: input, the runtime's step,
/// the scene and UI renderers, the buffer swap), and of a plain raylib loop in the same window that draws
/// the same meshes and text (<see cref="PlainScene"/>). Vsync is off, so a frame takes what its work takes.
/// </summary>
public static class RenderBench
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    /// <summary>Runs both loops and returns the plain one's median and the game's against it.</summary>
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
        using (var session = GameSession.StartLevel(1, host.AudioDevice, log))
        {
            // The window was opened without vertical sync; the game's settings would ask for it.
            session.Runtime.Display.VSync = false;
            var times = new double[MeasuredFrames];
            var frame = 0;
            host.Run(session.Runtime, () => frame >= WarmUpFrames + MeasuredFrames, (ms, _) =>
            {
                if (frame >= WarmUpFrames)
                {
                    times[frame - WarmUpFrames] = ms;
                }

                frame++;
            });
            if (frame < WarmUpFrames + MeasuredFrames)
            {
                throw new InvalidOperationException($"the game quit after {frame} frames");
            }

            game = Stats.Median(times);
            meshes = host.Scene.MeshesDrawn;
            shadows = host.Scene.ShadowsDrawn;

            using var baseline = PlainScene.Capture(session.Runtime, host.Scene.Meshes);
            plain = Stats.Median(baseline.Measure(WarmUpFrames, MeasuredFrames));
            plainMeshes = baseline.MeshCount;
            texts = baseline.TextCount;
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
    }
}
