namespace Hunker.Engine.Scenes;

/// <summary>
/// A background scene load. <see cref="Progress"/> rises to 0.9 while the scene is prepared and stays there
/// while <see cref="AllowSceneActivation"/> is false; once allowed, the scene replaces the active one at the
/// start of the next frame and the operation is done with progress 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, string sceneName)
    {
        BuildIndex = buildIndex;
        SceneName = sceneName;
    }

    /// <summary>The build index of the scene being loaded.</summary>
    public int BuildIndex { get; }

    /// <summary>The name of the scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>Whether the scene may replace the active one once prepared; true unless the caller holds it back.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 to 0.9 while preparing; 0.9 when ready and held back; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is prepared.</summary>
    public bool IsPrepared { get; internal set; }

    /// <summary>True once the scene has become the active scene, or the load was superseded.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Raised once when the scene has become active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal IEnumerator<float>? Steps { get; set; }

    internal void Supersede() => IsDone = true;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
