using Hunker.Engine.Objects;

namespace Hunker.Game.Scenes;

/// <summary>Loads the next scene of the build list on its first frame (the first scene's hand-over to the menu).</summary>
public sealed class SceneForwarder : Component
{
    /// <summary>Build index of the scene to load.</summary>
    public int nextSceneIndex = 1;

    /// <inheritdoc />
    protected override void Start() => Runtime.Scenes.LoadScene(nextSceneIndex);
}
