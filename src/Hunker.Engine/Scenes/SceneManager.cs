using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Scenes;

/// <summary>
/// The build list of scenes, the active scene and loading. A load replaces the active scene at the start of
/// the next frame: every object of the old scene is destroyed except those kept alive, then the new scene
/// is built. Background loads prepare the scene over several frames and can hold back its activation.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects kept alive across loads.</summary>
    public const string PersistentSceneName = "KeptAlive";

    private readonly GameRuntime _runtime;
    private readonly List<SceneDefinition> _buildList = [];
    private readonly List<SceneLoadOperation> _background = [];
    private int _pendingIndex = -1;
    private SceneLoadOperation? _pendingOperation;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("(none)", -1);
        PersistentScene = new Scene(PersistentSceneName, -1);
    }

    /// <summary>Raised after a scene has been built and become active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when a load has destroyed the objects of the scene it replaces, before the new scene is built. What
    /// outlives scenes and holds on to their components (event hubs on kept-alive objects) lets them go here.
    /// </summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The active scene: new objects go into it.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept alive across loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The active scene's name.</summary>
    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>True while a load has been requested and not yet carried out.</summary>
    public bool IsLoadPending => _pendingIndex >= 0;

    /// <summary>Replaces the build list.</summary>
    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    /// <summary>The build index of the scene named <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < _buildList.Count; i++)
        {
            if (_buildList[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Loads a scene by build index; it replaces the active scene at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pendingIndex = buildIndex;

        // A background load that was about to activate is superseded by this one.
        _pendingOperation?.Supersede();
        _pendingOperation = null;
    }

    /// <summary>Loads a scene by name; see <see cref="LoadScene(int)"/>.</summary>
    public void LoadScene(string name) => LoadScene(IndexByName(name));

    /// <summary>Starts a background load of a scene by build index.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        var op = new SceneLoadOperation(buildIndex, _buildList[buildIndex].Name)
        {
            Steps = _buildList[buildIndex].Prepare?.Invoke().GetEnumerator(),
        };
        _background.Add(op);
        return op;
    }

    /// <summary>Starts a background load of a scene by name.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexByName(name));

    /// <summary>
    /// Moves the root of <paramref name="obj"/> (and so its whole hierarchy) into the persistent scene, so it
    /// survives scene loads.
    /// </summary>
    public void KeepAlive(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.Transform.Root.Owner;
        if (root.Scene == PersistentScene || root.IsDestroyed)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Carries out a requested load; the runtime calls this at the start of each frame.</summary>
    internal void ProcessPendingLoad()
    {
        if (_pendingIndex < 0)
        {
            // A prepared load whose activation was allowed since the last frame ended goes ahead now.
            QueueFirstAllowed();
            if (_pendingIndex < 0)
            {
                return;
            }
        }

        var index = _pendingIndex;
        var op = _pendingOperation;
        _pendingIndex = -1;
        _pendingOperation = null;
        Activate(index);
        op?.Complete();
    }

    /// <summary>Advances background loads by one step; the runtime calls this at the end of each frame.</summary>
    internal void UpdateBackgroundLoads()
    {
        for (var i = 0; i < _background.Count; i++)
        {
            var op = _background[i];
            if (!op.IsPrepared)
            {
                if (op.Steps is not null && op.Steps.MoveNext())
                {
                    op.Progress = 0.9f * Math.Clamp(op.Steps.Current, 0f, 1f);
                    continue;
                }

                op.Steps?.Dispose();
                op.IsPrepared = true;
                op.Progress = 0.9f;
            }

            if (op.AllowSceneActivation && _pendingIndex < 0)
            {
                _pendingIndex = op.BuildIndex;
                _pendingOperation = op;
                _background.RemoveAt(i);
                i--;
            }
        }
    }

    private void QueueFirstAllowed()
    {
        for (var i = 0; i < _background.Count; i++)
        {
            var op = _background[i];
            if (op.IsPrepared && op.AllowSceneActivation)
            {
                _pendingIndex = op.BuildIndex;
                _pendingOperation = op;
                _background.RemoveAt(i);
                return;
            }
        }
    }

    private void Activate(int index)
    {
        var definition = _buildList[index];
        var old = ActiveScene;
        var roots = new List<SceneObject>(old.Roots);
        foreach (var root in roots)
        {
            _runtime.Lifecycle.Destroy(root, immediate: true);
        }

        old.IsLoaded = false;

        // The engine's own registries let go of what the load destroyed, so nothing keeps the old scene reachable.
        _runtime.UI.ForgetDestroyed();
        SceneUnloaded?.Invoke(old);
        var scene = new Scene(definition.Name, index);
        ActiveScene = scene;
        _runtime.Log.Info($"Scene '{scene.Name}' loaded.");
        _runtime.Lifecycle.BeginBatch();
        try
        {
            definition.Build(new SceneBuildContext(_runtime, scene));
        }
        finally
        {
            _runtime.Lifecycle.EndBatch();
        }

        SceneLoaded?.Invoke(scene);
    }

    private int IndexByName(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"There is no scene named '{name}' in the build list.", nameof(name));
        }

        return index;
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {_buildList.Count} scenes.");
        }
    }
}
