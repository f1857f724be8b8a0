using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Hud;
using Hunker.Game.Scenes;

namespace Hunker.Hosting;

/// <summary>
/// Puts a replayed level where its run was when it began: the clock now (before the first frame), and as the
/// gameplay scene is loaded, before any of its components' first frame, the random source and the loadout.
/// </summary>
public static class LevelStartRestore
{
    /// <summary>Sets the clock of <paramref name="runtime"/> and waits for the gameplay scene to set the rest.</summary>
    public static void Apply(GameRuntime runtime, LevelStart start)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(start);
        runtime.Time.Restore(start.Clock);
        void OnLoaded(Scene scene)
        {
            if (scene.Name != GameScenes.Gameplay)
            {
                return;
            }

            runtime.Scenes.SceneLoaded -= OnLoaded;
            runtime.Random.State = start.Random;
            if (LoadoutUI.Instance is { IsAlive: true } loadout)
            {
                loadout.RestoreLoadout(start.Loadout, start.Placed);
            }
        }

        runtime.Scenes.SceneLoaded += OnLoaded;
    }
}
