using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Flow;

/// <summary>
/// Counts what happens in each level played and announces its <see cref="LevelResult"/>. A level begins when the
/// gameplay scene is loaded or the next level is made active, and ends won at <c>OnMissionComplete</c>, lost at
/// <c>OnPlayerDied</c> (a revive sets it going again) or left when the scene is left, the next level begins or
/// <see cref="Close"/> is called while it is still going. Kills come from <c>OnEnemyDied</c>, shots from the fire
/// control's count, the coins from what the coins keeper banks for the win, the stars from the level's scorer, the
/// damage and lowest health from the player's <c>Hurt</c> event, the enemies' shots from the roster's count and the
/// time left from the countdown.
/// </summary>
/// <remarks>
/// Counting allocates nothing, nor does a revive; a result is made only when a level begins or ends.
/// </remarks>
public sealed class LevelTally
{
    private readonly GameRuntime _runtime;
    private EventManager? _hub;
    private CoinsManager? _keeper;
    private bool _open;
    private int _attempt;
    private int _level;
    private LevelOutcome _outcome;
    private double _openedAt;
    private int _kills;
    private int _coins;
    private bool _revived;
    private double _damage;
    private double _lowestHealth;
    private int _stars;
    private double _seconds;
    private int _shots;
    private int _enemyShots;
    private double _timeLeft;
    private PlayerShoot? _shoot;
    private int _shotsAtStart;
    private Player? _player;
    private EnemyManager? _roster;
    private int _enemyShotsAtStart;

    /// <summary>Starts listening for the gameplay scene on <paramref name="runtime"/>.</summary>
    public LevelTally(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>A level began: its result as it stands, with the outcome <see cref="LevelOutcome.Left"/>.</summary>
    public event Action<LevelResult>? LevelStarted;

    /// <summary>
    /// A revive set the lost level going again, with the number of its <see cref="LevelResult.Attempt"/>; until it
    /// ends again it stands as left and revived. (Nothing is made for it: a revive comes in the middle of play.)
    /// </summary>
    public event Action<int>? LevelRevived;

    /// <summary>
    /// A level ended won, lost or left: its result. One level played may be announced again under the same
    /// <see cref="LevelResult.Attempt"/> with later facts (the coins of a win banked after this tally heard of the
    /// win; the end of a level revived after it was lost): the last result announced for an attempt stands.
    /// </summary>
    public event Action<LevelResult>? LevelEnded;

    /// <summary>True while a level is being played: begun, and not yet won, lost or left.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Unscaled loop time at which the level now in play began; NaN outside the gameplay scene.</summary>
    public double LevelStartedAt { get; private set; } = double.NaN;

    /// <summary>Seconds of play (scaled game time, which stands still while the weapon choice or the pause panel is
    /// open) since the level now in play began; NaN outside the gameplay scene.</summary>
    public double PlaySeconds => _open ? _runtime.Time.TimeAsDouble - _openedAt : double.NaN;

    /// <summary>The level's record is closed: the next level began, the scene was left or the run stops.</summary>
    public event Action? LevelClosed;

    /// <summary>True when the level now in play is the next level made active in the scene of the last (Next Level),
    /// false when the gameplay scene was loaded for it.</summary>
    public bool OpenedInPlace { get; private set; }

    /// <summary>Ends the level still going as left (the run stops).</summary>
    public void Close()
    {
        var wasOpen = _open;
        if (_open && IsPlaying)
        {
            _outcome = LevelOutcome.Left;
            IsPlaying = false;
            Finish();
            LevelEnded?.Invoke(Result());
        }

        _open = false;
        IsPlaying = false;
        if (wasOpen)
        {
            LevelClosed?.Invoke();
        }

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

        _open = true;
        OpenedInPlace = inPlace;
        IsPlaying = true;
        _attempt++;
        _level = levels.CurrentIndex + 1;
        _outcome = LevelOutcome.Left;
        _kills = 0;
        _coins = 0;
        _revived = false;
        _damage = 0;
        _lowestHealth = 0;
        _stars = 0;
        _seconds = 0;
        _shots = 0;
        _enemyShots = 0;
        _timeLeft = 0;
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
            _lowestHealth = player.maxHealth;
        }

        LevelStarted?.Invoke(Result());
    }

    private LevelResult Result() => new(
        _attempt, _level, _outcome, _seconds, _kills, _coins, _shots, _revived, _damage, _lowestHealth, _enemyShots, _timeLeft, _stars);

    private void OnHurt(float lost, float left)
    {
        if (_open && IsPlaying)
        {
            _damage += lost;
            _lowestHealth = Math.Min(_lowestHealth, left);
        }
    }

    private void Finish()
    {
        _seconds = _runtime.Time.TimeAsDouble - _openedAt;
        _shots = (_shoot?.ShotsFired ?? _shotsAtStart) - _shotsAtStart;
        _enemyShots = (_roster?.ShotsFired ?? _enemyShotsAtStart) - _enemyShotsAtStart;
        _timeLeft = UIManager.Instance is { IsAlive: true } hud ? hud.TimeLeftAtEnd : 0.0;
    }

    private void OnEnemyDied()
    {
        if (_open && IsPlaying)
        {
            _kills++;
        }
    }

    // Raised while the level is being won, before or after this tally hears of the win: a result already
    // announced is announced again with the coins.
    private void OnCoinsBanked(int amount)
    {
        if (!_open)
        {
            return;
        }

        _coins = amount;
        if (!IsPlaying && _outcome == LevelOutcome.Won)
        {
            LevelEnded?.Invoke(Result());
        }
    }

    private void OnMissionComplete()
    {
        if (!_open || !IsPlaying)
        {
            return;
        }

        _outcome = LevelOutcome.Won;

        // The scorer's listener of the win may come after this one: asking scores the win now.
        _stars = LevelStars.Instance is { IsAlive: true } stars ? stars.Award() : 0;
        IsPlaying = false;
        Finish();
        LevelEnded?.Invoke(Result());
    }

    private void OnPlayerDied()
    {
        if (!_open || !IsPlaying)
        {
            return;
        }

        _outcome = LevelOutcome.Lost;
        IsPlaying = false;
        Finish();
        LevelEnded?.Invoke(Result());
    }

    private void OnRevived()
    {
        if (!_open)
        {
            return;
        }

        _revived = true;
        _outcome = LevelOutcome.Left;
        IsPlaying = true;
        LevelRevived?.Invoke(_attempt);
    }

    private void OnNextLevel()
    {
        Close();
        Open(inPlace: true);
    }
}
