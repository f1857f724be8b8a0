using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Flow;

/// <summary>
/// Chooses the live level of the gameplay scene from the stored progress, gives its time limit to the HUD,
/// advances the progress when a mission is completed, and switches to the next level in place.
/// </summary>
public sealed class LevelsManager : Component
{
    /// <summary>Name of the scene the next-level control leaves for when every level has been won.</summary>
    public const string MenuSceneName = "Menu";

    /// <summary>The live manager.</summary>
    public static LevelsManager? Instance;

    /// <summary>Builder of the walkable surface; rebuilt after each switch of level.</summary>
    public NavSurface surface = null!;

    /// <summary>Parent whose children are the level roots.</summary>
    public SceneObject levelsParent = null!;

    /// <summary>Root of the live level.</summary>
    public SceneObject currentLevel = null!;

    /// <summary>One record per level, in play order, matching the children of <see cref="levelsParent"/>.</summary>
    public List<Level> levelsData = [];

    /// <summary>Time limit of the live level, in seconds.</summary>
    public int levelTime;

#pragma warning disable IDE1006 // the design's own names for these fields
    private readonly List<SceneObject> levels = [];
#pragma warning restore IDE1006

    /// <summary>The level roots in play order.</summary>
    public IReadOnlyList<SceneObject> Levels => levels;

    /// <summary>0-based index of the live level.</summary>
    public int CurrentIndex { get; private set; }

    /// <summary>
    /// The listener of <c>OnMissionComplete</c>: advances "CurrentLevel" and, when it passes it, "Level";
    /// then removes itself, so a second completion in the same level advances nothing.
    /// </summary>
    public void IncrementLevel()
    {
        var prefs = Runtime.Prefs;
        var next = prefs.GetInt(PrefKeys.CurrentLevel, 0) + 1;
        prefs.SetInt(PrefKeys.CurrentLevel, next);
        if (prefs.GetInt(PrefKeys.Level, 0) < next)
        {
            prefs.SetInt(PrefKeys.Level, next);
        }

        EventManager.Instance?.OnMissionComplete.RemoveListener(IncrementLevel);
    }

    /// <summary>
    /// The next-level control: restores normal speed, activates the level named by "CurrentLevel", rebuilds
    /// the walkable surface, registers <see cref="IncrementLevel"/> again and raises <c>OnNextLevel</c>.
    /// After the last level there is no next one: the player goes back to the menu instead.
    /// </summary>
    public void PlayNextLevel()
    {
        Time.TimeScale = 1f;
        var index = Runtime.Prefs.GetInt(PrefKeys.CurrentLevel, 0);
        if (index < 0 || index >= levels.Count)
        {
            Runtime.Log.Info($"No level {index + 1} to play next; back to the menu.");
            Runtime.Scenes.LoadScene(MenuSceneName);
            return;
        }

        for (var i = 0; i < levels.Count; i++)
        {
            levels[i].SetActive(false);
            if (i != index)
            {
                levelsData[i].ReleaseScenery();
            }
        }

        Select(index);
        surface.BuildNavMesh();
        var hub = EventManager.Instance;
        if (hub is not null)
        {
            // Never twice: a second registration would advance the progress twice on one win.
            hub.OnMissionComplete.RemoveListener(IncrementLevel);
            hub.OnMissionComplete.AddListener(IncrementLevel);
            hub.OnNextLevel.Invoke();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Instances.Claim(ref Instance, this);
        foreach (var level in levelsData)
        {
            levels.Add(level.obj);
            level.obj.SetActive(false);
        }

        if (levels.Count == 0)
        {
            Runtime.Log.Error("The gameplay scene has no levels.");
            return;
        }

        // After the last level is won "CurrentLevel" names no level; play the last one rather than fail.
        var stored = Runtime.Prefs.GetInt(PrefKeys.CurrentLevel, 0);
        Select(Math.Clamp(stored, 0, levels.Count - 1));
        surface.BuildNavMesh();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <inheritdoc />
    protected override void Start() => EventManager.Instance?.OnMissionComplete.AddListener(IncrementLevel);

    private void Select(int index)
    {
        CurrentIndex = index;
        currentLevel = levels[index];
        levelTime = levelsData[index].time;
        levelsData[index].EnsureScenery();
        currentLevel.SetActive(true);
    }
}
