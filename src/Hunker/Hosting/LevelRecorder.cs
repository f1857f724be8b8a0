using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Scenes;
using Hunker.Reporting;

namespace Hunker.Hosting;

/// <summary>
/// Writes down every level played, from the game event hub: a level begins when the gameplay scene is loaded
/// or the next level is made active, and ends won at <c>OnMissionComplete</c>, lost at <c>OnPlayerDied</c>
/// (unless a revive follows) or left when the scene is left or the run stops while it is still going. It
/// counts kills (<c>OnEnemyDied</c>) and the player's shots (the fire control's count), takes a level's coins
/// from the coins keeper (what the level added to the total when it was won; 0 for a level lost or left) and the
/// stars a win earned. The player's hits (his <c>Hurt</c> event) give the damage taken and the lowest health, the
/// roster's count the enemies' shots, and the countdown the time left when the level ended.
/// </summary>
public sealed class LevelRecorder
{
    private readonly GameRuntime _runtime;
    private EventManager? _hub;
    private CoinsManager? _keeper;
    private LevelRecord? _open;
    private bool _playing;
    private bool _counted;
    private double _openedAt;
    private PlayerShoot? _shoot;
    private int _shotsAtStart;
    private Player? _player;
    private EnemyManager? _roster;
    private int _enemyShotsAtStart;

    /// <summary>Starts listening for the gameplay scene on <paramref name="runtime"/>.</summary>
    public LevelRecorder(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// A level has begun, raised before the level's own start: true when it is the next level made active in the
    /// scene of the last, false when the gameplay scene has just been loaded for it.
    /// </summary>
    public event Action<bool>? LevelOpened;

    /// <summary>The level in play has just been won or lost.</summary>
    public event Action? LevelDecided;

    /// <summary>The level's record is closed: the next level began, the scene was left or the run stops.</summary>
    public event Action? LevelClosed;

    /// <summary>The levels played, in order; the last may still be going.</summary>
    public List<LevelRecord> Levels { get; } = [];

    /// <summary>Levels that have ended won or lost (a level lost and then revived counts once).</summary>
    public int LevelsEnded { get; private set; }

    /// <summary>Unscaled loop time at which the level now in play began; NaN outside the gameplay scene.</summary>
    public double LevelStartedAt { get; private set; } = double.NaN;

    /// <summary>True while a level is being played: begun, and not yet won, lost or left.</summary>
    public bool IsPlaying => _open is not null && _playing;

    /// <summary>Ends the record of a level still going as left (the run stops).</summary>
    public void Close()
    {
        if (_open is not null && _playing)
        {
            _open.Result = ReportLevelResults.Left;
            Finish();
        }

        if (_open is not null)
        {
            LevelClosed?.Invoke();
        }

        _open = null;
        _playing = false;

        // The fire control, the player and the roster belong to the scene being left; holding them would keep
        // that scene in memory.
        _shoot = null;
        _roster = null;
        if (_player is not null)
        {
            _player.Hurt -= OnHurt;
            _player = null;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        Close();
        LevelStartedAt = double.NaN;
        if (scene.Name != GameScenes.Gameplay)
        {
            return;
        }

        Listen();
        ListenToKeeper();
        Open(inPlace: false);
    }

    private void Listen()
    {
        var hub = EventManager.Instance;
        if (hub is null || ReferenceEquals(hub, _hub))
        {
            return;
        }

        // The hub lives for the whole run, so these listeners are added once.
        _hub = hub;
        hub.OnEnemyDied.AddListener(OnEnemyDied);
        hub.OnMissionComplete.AddListener(OnMissionComplete);
        hub.OnPlayerDied.AddListener(OnPlayerDied);
        hub.OnContinueGameAfterAd.AddListener(OnRevived);
        hub.OnNextLevel.AddListener(OnNextLevel);
    }

    private void ListenToKeeper()
    {
        var keeper = CoinsManager.Instance;
        if (keeper is null || ReferenceEquals(keeper, _keeper))
        {
            return;
        }

        // The keeper lives for the whole run too.
        _keeper = keeper;
        keeper.CoinsBanked += OnCoinsBanked;
    }

    private void Open(bool inPlace)
    {
        if (LevelsManager.Instance is not { IsAlive: true } levels)
        {
            return;
        }

        _open = new LevelRecord { Level = levels.CurrentIndex + 1 };
        Levels.Add(_open);
        _playing = true;
        _counted = false;
        _openedAt = _runtime.Time.TimeAsDouble;
        LevelStartedAt = _runtime.Time.UnscaledTime;
        _shoot = PlayerShoot.Instance is { IsAlive: true } shoot ? shoot : null;
        _shotsAtStart = _shoot?.ShotsFired ?? 0;
        _roster = EnemyManager.Instance is { IsAlive: true } roster ? roster : null;
        _enemyShotsAtStart = _roster?.ShotsFired ?? 0;
        if (Player.Instance is { IsAlive: true } player)
        {
            _player = player;
            player.Hurt += OnHurt;
            _open.LowestHealth = player.maxHealth;
        }

        LevelOpened?.Invoke(inPlace);
    }

    private void OnHurt(float lost, float left)
    {
        if (_open is not null && _playing)
        {
            _open.DamageTaken += lost;
            _open.LowestHealth = Math.Min(_open.LowestHealth, left);
        }
    }

    private void Finish()
    {
        if (_open is null)
        {
            return;
        }

        _open.Seconds = _runtime.Time.TimeAsDouble - _openedAt;
        _open.ShotsFired = (_shoot?.ShotsFired ?? _shotsAtStart) - _shotsAtStart;
        _open.EnemyShots = (_roster?.ShotsFired ?? _enemyShotsAtStart) - _enemyShotsAtStart;
        _open.TimeLeft = UIManager.Instance is { IsAlive: true } hud ? hud.TimeLeftAtEnd : 0.0;
    }

    private void CountEnded()
    {
        if (!_counted)
        {
            _counted = true;
            LevelsEnded++;
        }
    }

    private void OnEnemyDied()
    {
        if (_open is not null && _playing)
        {
            _open.Kills++;
        }
    }

    // Raised while the level is being won, before or after this recorder hears of the win.
    private void OnCoinsBanked(int amount)
    {
        if (_open is not null)
        {
            _open.CoinsEarned = amount;
        }
    }

    private void OnMissionComplete()
    {
        if (_open is null || !_playing)
        {
            return;
        }

        _open.Result = ReportLevelResults.Won;

        // The scorer's listener of the win may come after this one: asking scores the win now.
        _open.Stars = LevelStars.Instance is { IsAlive: true } stars ? stars.Award() : 0;
        _playing = false;
        Finish();
        CountEnded();
        LevelDecided?.Invoke();
    }

    private void OnPlayerDied()
    {
        if (_open is null || !_playing)
        {
            return;
        }

        _open.Result = ReportLevelResults.Lost;
        _playing = false;
        Finish();
        CountEnded();
        LevelDecided?.Invoke();
    }

    private void OnRevived()
    {
        if (_open is null)
        {
            return;
        }

        _open.Revived = true;
        _open.Result = ReportLevelResults.Left;
        _playing = true;
    }

    private void OnNextLevel()
    {
        Close();
        Open(inPlace: true);
    }
}
