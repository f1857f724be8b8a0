using Hunker.Engine.Runtime;

namespace Hunker.Hosting;

/// <summary>
/// Puts a replayed level where its run was when its gameplay scene was loaded: the clock and the random source, as
/// they stood before the frame that loaded it.
/// </summary>
public static class LevelStartRestore
{
    /// <summary>Sets the clock and the random source of <paramref name="runtime"/>; call it last before its first frame.</summary>
    public static void Apply(GameRuntime runtime, LevelStart start)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(start);
        runtime.Time.Restore(start.Clock);
        runtime.Random.State = start.Random;
    }
}
