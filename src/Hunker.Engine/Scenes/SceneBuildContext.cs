using Hunker.Engine.Runtime;

namespace Hunker.Engine.Scenes;

/// <summary>What a scene's build code receives: the runtime and the scene being built (already active).</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(GameRuntime runtime, Scene scene)
    {
        Runtime = runtime;
        Scene = scene;
    }

    /// <summary>The runtime.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The scene being built.</summary>
    public Scene Scene { get; }
}
