using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;

namespace Hunker.Engine.Tests.Support;

/// <summary>
/// Headless runtimes for tests: component exceptions are rethrown out of <see cref="GameRuntime.Step"/>, frames
/// are 1/60 s, and "until" waits are bounded in frames so a broken behaviour fails instead of hanging.
/// </summary>
internal static class TestRuntime
{
    /// <summary>The frame step of every test.</summary>
    public const float Dt = 1f / 60f;

    /// <summary>A runtime whose build list is <paramref name="scenes"/>; nothing is loaded yet.</summary>
    public static GameRuntime Create(params SceneDefinition[] scenes)
    {
        var runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true });
        runtime.Scenes.SetBuildList(scenes);
        return runtime;
    }

    /// <summary>A runtime with one scene "Test" built by <paramref name="build"/>, loaded and through its first frame.</summary>
    public static GameRuntime WithScene(Action<SceneBuildContext> build)
    {
        var runtime = Create(new SceneDefinition("Test", build));
        runtime.Scenes.LoadScene(0);
        runtime.Step(Dt);
        return runtime;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public static void StepFrames(this GameRuntime runtime, int frames, float dt = Dt)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.Step(dt);
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (checked before each frame) and returns how many
    /// frames that took; fails the test when it does not hold within <paramref name="maxFrames"/>.
    /// </summary>
    public static int StepUntil(this GameRuntime runtime, Func<bool> condition, int maxFrames, float dt = Dt)
    {
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames < maxFrames)
            {
                runtime.Step(dt);
            }
        }

        Assert.Fail($"The condition did not hold within {maxFrames} frames.");
        return maxFrames;
    }

    /// <summary>The log without per-frame entries (Update, LateUpdate, FixedUpdate), for reading the one-off calls.</summary>
    public static List<string> OneOffCalls(this List<string> log) =>
        log.Where(e => !e.EndsWith(".Update", StringComparison.Ordinal)
                       && !e.EndsWith(".LateUpdate", StringComparison.Ordinal)
                       && !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToList();
}
