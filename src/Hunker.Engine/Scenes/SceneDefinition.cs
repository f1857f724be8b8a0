namespace Hunker.Engine.Scenes;

/// <summary>
/// An entry of the build list: a scene's name and the code that assembles it. <see cref="Build"/> runs
/// with the new scene active; everything it creates wakes only when it returns, in creation order.
/// <see cref="Prepare"/>, when set, is work done before the scene can activate, spread over frames during a
/// background load: each step yields the fraction done so far.
/// </summary>
public sealed class SceneDefinition
{
    /// <summary>Creates a build list entry.</summary>
    public SceneDefinition(string name, Action<SceneBuildContext> build, Func<IEnumerable<float>>? prepare = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Creates the scene's objects.</summary>
    public Action<SceneBuildContext> Build { get; }

    /// <summary>Optional preparation steps run before activation (one per frame in a background load).</summary>
    public Func<IEnumerable<float>>? Prepare { get; }
}
