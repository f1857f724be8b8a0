using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Preferences;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hud;

/// <summary>
/// The level around the fight without the fight: a first scene with the publisher services (started, their
/// ads loaded from a simulated network unless it serves none) and a persistent object carrying the hub, the
/// coins keeper and a recorder of every hub event; an empty "Menu" at build
/// index 1; and a "Gameplay" scene with the real levels manager over empty level roots, stand-ins for the
/// roster (a number of inactive enemies) and the player (on an inactive parent, so nothing of him runs), the
/// stars' scorer, the HUD built by <see cref="HudBuilder"/> and the message dialog. The HUD is created before the levels manager,
/// so its victory listener runs before the progress is advanced, as the shipped scene arranges.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public const float Step = 1f / 60f;

    public const int GameplayIndex = 2;

    private readonly int[] _levelTimes;
    private readonly int _enemies;
    private readonly bool _keeperCopy;

    public HudFixture(int[]? levelTimes = null, int enemies = 3, Action<PreferenceStore>? prefs = null, bool keeperCopy = false, AdFillMode fill = AdFillMode.Fill)
    {
        GameInstances.ResetAll();
        Network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions { FillMode = fill });
        _levelTimes = levelTimes ?? [90, 45, 125];
        _enemies = enemies;
        _keeperCopy = keeperCopy;
        Runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true });
        prefs?.Invoke(Runtime.Prefs);
        TestServices.Prepare(Runtime);
        Runtime.Scenes.SetBuildList(
        [
            new SceneDefinition("Boot", _ => BuildBoot()),
            new SceneDefinition(UIManager.MenuSceneName, _ => Runtime.CreateObject("Menu Root")),
            new SceneDefinition("Gameplay", _ => BuildGameplay()),
        ]);
        Runtime.Scenes.LoadScene(0);
        Frames(2);
        for (var i = 0; i < TestServices.StartFrames && !(fill == AdFillMode.Fill ? TestServices.AdsReady(Network) : TestServices.AdsRequested(Network)); i++)
        {
            Frames(1);
        }

        Keeper = CoinsManager.Instance!;
        Hub = EventManager.Instance!;
        Ads = OVAdManager.Instance!;
        Analytics = OVGAManager.Instance!;
        Events = Hub.Owner.GetComponent<EventRecorder>()!.Raised;
        LoadGameplay();
    }

    public GameRuntime Runtime { get; }

    public EventManager Hub { get; }

    public CoinsManager Keeper { get; }

    public OVAdManager Ads { get; }

    public OVGAManager Analytics { get; }

    public SimulatedAdNetwork Network { get; }

    public RecordingAnalyticsSdk AnalyticsSdk { get; } = new();

    /// <summary>The full-screen ad reports received by the analytics SDK, as "action type" lines.</summary>
    public List<string> AdReports => TestServices.AdReports(AnalyticsSdk);

    /// <summary>How many times the network was asked for <paramref name="kind"/>.</summary>
    public int AdCalls(AdCallKind kind) => TestServices.Count(Network, kind);

    /// <summary>Steps until the full-screen ad can be closed and closes it.</summary>
    public void WatchAd() => TestServices.WatchAd(Runtime, Step);

    /// <summary>Every hub event raised since the first scene, by name, in order.</summary>
    public List<string> Events { get; }

    public UIManager Hud => UIManager.Instance!;

    public LevelsManager Levels => LevelsManager.Instance!;

    public Player Player => Player.Instance!;

    public string ActiveScene => Runtime.Scenes.ActiveSceneName;

    /// <summary>Loads the gameplay scene and steps its first frames.</summary>
    public void LoadGameplay()
    {
        Runtime.Scenes.LoadScene(GameplayIndex);
        Frames(2);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(Step);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public bool Shown(string name) => Runtime.UI.IsShown(name);

    public bool Click(string name) => Runtime.UI.Click(name);

    public string Text(string name) => Runtime.UI.Find(name)!.GetComponent<Label>()!.Text;

    public int Count(string eventName) => Events.Count(e => e == eventName);

    /// <summary>Raises a kill as a dying enemy does.</summary>
    public void Kill(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Hub.OnEnemyDied.Invoke();
        }
    }

    public void Dispose() => Runtime.Dispose();

    private void BuildBoot()
    {
        TestServices.Host(Runtime, Network, AnalyticsSdk);
        ServicesBootstrap.Create(Runtime);
        var services = Runtime.CreateObject("Game Services");
        services.AddComponent<EventManager>();
        services.AddComponent<CoinsManager>();
        services.AddComponent<EventRecorder>();
    }

    private void BuildGameplay()
    {
        if (_keeperCopy)
        {
            // The copy every gameplay scene holds so that it can be played on its own.
            Runtime.CreateObject("Game Services Copy").AddComponent<CoinsManager>();
        }

        var canvas = UiKit.Canvas(Runtime, "HUD Canvas");
        HudBuilder.Build(Runtime, canvas);
        DialogTemplates.AddMessageDialog(canvas);

        var surface = Runtime.CreateObject("Navigation").AddComponent<NavSurface>();
        surface.Settings = new NavBuildSettings { CellSize = 0.5f, AgentRadius = 0.4f, AgentHeight = 2f };
        var parent = Runtime.CreateObject("Levels");
        var records = new List<Level>();
        for (var i = 0; i < _levelTimes.Length; i++)
        {
            var root = Runtime.CreateObject($"Level {i + 1}", parent.Transform);
            records.Add(new Level { obj = root, time = _levelTimes[i] });
        }

        var levels = Runtime.CreateObject("Levels Manager").AddComponent<LevelsManager>();
        levels.surface = surface;
        levels.levelsParent = parent;
        levels.levelsData = records;
        levels.Owner.AddComponent<LevelStars>();

        // Stand-ins that hold data and run nothing.
        var holder = Runtime.CreateObject("Stand-ins");
        holder.SetActive(false);
        var roster = holder.AddComponent<EnemyManager>();
        for (var i = 0; i < _enemies; i++)
        {
            roster.enemies.Add(Runtime.CreateObject($"Enemy {i}", holder.Transform).AddComponent<Enemy>());
        }

        EnemyManager.Instance = roster;
        var player = Runtime.CreateObject("Player", holder.Transform);
        player.SetActive(false);
        Player.Instance = player.AddComponent<Player>();
        Player.Instance.maxHealth = 100f;
    }

    /// <summary>Records every event of the hub it sits beside, from its first frame on.</summary>
    private sealed class EventRecorder : Component
    {
        public List<string> Raised { get; } = [];

        protected override void Start()
        {
            var hub = Owner.GetComponent<EventManager>()!;
            hub.OnMissionComplete.AddListener(this, () => Raised.Add(nameof(hub.OnMissionComplete)));
            hub.OnMissionFail.AddListener(this, () => Raised.Add(nameof(hub.OnMissionFail)));
            hub.OnPlayerDied.AddListener(this, () => Raised.Add(nameof(hub.OnPlayerDied)));
            hub.OnMissionExit.AddListener(this, () => Raised.Add(nameof(hub.OnMissionExit)));
            hub.OnGamePaused.AddListener(this, () => Raised.Add(nameof(hub.OnGamePaused)));
            hub.OnNextLevel.AddListener(this, () => Raised.Add(nameof(hub.OnNextLevel)));
            hub.OnContinueGameAfterAd.AddListener(this, () => Raised.Add(nameof(hub.OnContinueGameAfterAd)));
            hub.OnEnemyDied.AddListener(this, () => Raised.Add(nameof(hub.OnEnemyDied)));
        }
    }
}
