using Hunker.Engine.Objects;
using Hunker.Engine.Scenes;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Meta;

/// <summary>
/// Keeps the player's record as play goes: kills, shots and the shots that hit, deaths and revives, the game time
/// spent in levels and the shots fired with each gun (the most used is the favourite). The counts build up in
/// memory and join the stored totals ("Stats Kills", …) when a level ends, is left or moves on, when a scene is
/// unloaded, when the game is paused by the system and when it ends, so the store is written at the moments play
/// already saves (a level's end) rather than at every shot. It lives on the game's persistent object.
/// </summary>
/// <remarks>
/// Time counts while a level is fought: from its start (or a revive) until it is won, lost or left, in game time,
/// so the pause panel, the weapon choice and the ads, which stop the game's clock, do not count. A shot that hits
/// counts once, however many of its pellets hit. Nothing is allocated per frame or per shot: the guns' tallies and
/// their keys are made the first time each gun fires.
/// </remarks>
public sealed class PlayerRecord : Component
{
    /// <summary>The start of every key of the record; no shop item may be named so.</summary>
    public const string KeyPrefix = "Stats ";

    /// <summary>The live record keeper.</summary>
    public static PlayerRecord? Instance;

    /// <summary>The stored counts of the record (the guns' tallies aside).</summary>
    public static readonly IReadOnlyList<string> CountKeys =
    [
        PrefKeys.StatsKills, PrefKeys.StatsShots, PrefKeys.StatsHits, PrefKeys.StatsDeaths, PrefKeys.StatsRevives, PrefKeys.StatsSeconds,
    ];

    // Room for every gun of the shop without growing.
    private const int GunCapacity = 16;

    private readonly List<GunTally> _guns = new(GunCapacity);
    private int _kills;
    private int _shots;
    private int _hits;
    private int _deaths;
    private int _revives;
    private double _seconds;
    private bool _fighting;

    // Every shot of the run gets the next number, which its bullets carry, so that a shot's pellets count one hit.
    private int _shotNumber;
    private int _lastHitShot;
    private Action<Scene>? _sceneLoaded;
    private Action<Scene>? _sceneUnloaded;

    /// <summary>Counts one shot of the player's with the gun <paramref name="gun"/>; returns the shot's number, which its bullets carry.</summary>
    public int CountShot(WeaponData gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        _shots++;
        TallyOf(gun.name).Pending++;
        _shotNumber = _shotNumber == int.MaxValue ? 1 : _shotNumber + 1;
        return _shotNumber;
    }

    /// <summary>Makes the tally of <paramref name="gun"/> ahead of its first shot (when a scene collects the player's guns).</summary>
    public void Prepare(WeaponData gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        TallyOf(gun.name);
    }

    /// <summary>A bullet of the player's shot number <paramref name="shot"/> hit a live enemy: the shot counts as a hit, once.</summary>
    public void CountHit(int shot)
    {
        if (shot > 0 && shot != _lastHitShot)
        {
            _lastHitShot = shot;
            _hits++;
        }
    }

    /// <summary>The stored total under <paramref name="key"/> (one of <see cref="CountKeys"/>) with what has not been stored yet.</summary>
    public int Total(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var stored = Runtime.Prefs.GetInt(key, 0);
        var pending = key switch
        {
            PrefKeys.StatsKills => _kills,
            PrefKeys.StatsShots => _shots,
            PrefKeys.StatsHits => _hits,
            PrefKeys.StatsDeaths => _deaths,
            PrefKeys.StatsRevives => _revives,
            PrefKeys.StatsSeconds => (int)_seconds,
            _ => 0,
        };
        return Add(stored, pending);
    }

    /// <summary>Shots fired with the gun named <paramref name="gunName"/> that have not been stored yet.</summary>
    public int PendingShots(string gunName)
    {
        foreach (var gun in _guns)
        {
            if (string.Equals(gun.Name, gunName, StringComparison.Ordinal))
            {
                return gun.Pending;
            }
        }

        return 0;
    }

    /// <summary>Adds what was counted since the last time to the stored totals.</summary>
    public void Flush()
    {
        var prefs = Runtime.Prefs;
        Store(PrefKeys.StatsKills, ref _kills);
        Store(PrefKeys.StatsShots, ref _shots);
        Store(PrefKeys.StatsHits, ref _hits);
        Store(PrefKeys.StatsDeaths, ref _deaths);
        Store(PrefKeys.StatsRevives, ref _revives);
        var whole = (int)Math.Min(_seconds, int.MaxValue);
        if (whole > 0)
        {
            _seconds -= whole;
            prefs.SetInt(PrefKeys.StatsSeconds, Add(prefs.GetInt(PrefKeys.StatsSeconds, 0), whole));
        }

        foreach (var gun in _guns)
        {
            Store(gun.Key, ref gun.Pending);
        }
    }

    /// <summary>Drops what was counted and not stored yet (the progress it belonged to was replaced).</summary>
    public void Forget()
    {
        _kills = _shots = _hits = _deaths = _revives = 0;
        _seconds = 0;
        foreach (var gun in _guns)
        {
            gun.Pending = 0;
        }
    }

    /// <summary>Claims the single keeper, or removes this copy's whole object when one is live.</summary>
    protected override void Awake()
    {
        if (Instances.ClaimPersistent(ref Instance, this) && _sceneLoaded is null)
        {
            _sceneLoaded = _ => _fighting = true;
            _sceneUnloaded = _ => Flush();
            Runtime.Scenes.SceneLoaded += _sceneLoaded;
            Runtime.Scenes.SceneUnloaded += _sceneUnloaded;
        }
    }

    /// <summary>Listens on the live hub (once in the keeper's life).</summary>
    protected override void Start()
    {
        _fighting = true;
        if (EventManager.Instance is not { IsAlive: true } hub)
        {
            Runtime.Log.Warning("The player's record found no game event hub; kills, deaths and revives will not be counted.");
            return;
        }

        hub.OnEnemyDied.AddListener(this, () => _kills = Add(_kills, 1));
        hub.OnMissionComplete.AddListener(this, EndFight);
        hub.OnMissionFail.AddListener(this, EndFight);
        hub.OnMissionExit.AddListener(this, EndFight);
        hub.OnPlayerDied.AddListener(this, () =>
        {
            _deaths = Add(_deaths, 1);
            EndFight();
        });
        hub.OnContinueGameAfterAd.AddListener(this, () =>
        {
            _revives = Add(_revives, 1);
            _fighting = true;
        });
        hub.OnNextLevel.AddListener(this, () =>
        {
            Flush();
            _fighting = true;
        });
    }

    /// <summary>Every frame of a level being fought: its game time counts.</summary>
    protected override void Update()
    {
        if (_fighting && string.Equals(Runtime.Scenes.ActiveSceneName, GameScenes.Gameplay, StringComparison.Ordinal))
        {
            _seconds += Time.DeltaTime;
        }
    }

    /// <summary>The system's pause may be the last the game hears: the counts are stored.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Flush();
        }
    }

    /// <summary>Stores the counts (the game is ending) and empties the instance it held.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Flush();
        }

        if (_sceneLoaded is not null)
        {
            Runtime.Scenes.SceneLoaded -= _sceneLoaded;
            Runtime.Scenes.SceneUnloaded -= _sceneUnloaded;
            _sceneLoaded = null;
            _sceneUnloaded = null;
        }

        Instances.Release(ref Instance, this);
    }

    private static int Add(int total, int more) => (int)Math.Clamp((long)total + more, 0L, int.MaxValue);

    private void EndFight()
    {
        _fighting = false;
        Flush();
    }

    private void Store(string key, ref int pending)
    {
        if (pending == 0)
        {
            return;
        }

        var prefs = Runtime.Prefs;
        prefs.SetInt(key, Add(prefs.GetInt(key, 0), pending));
        pending = 0;
    }

    private GunTally TallyOf(string name)
    {
        foreach (var gun in _guns)
        {
            if (string.Equals(gun.Name, name, StringComparison.Ordinal))
            {
                return gun;
            }
        }

        var tally = new GunTally(name, PrefKeys.StatsGun(name));
        _guns.Add(tally);
        return tally;
    }

    private sealed class GunTally(string name, string key)
    {
        public string Name { get; } = name;

        public string Key { get; } = key;

        public int Pending;
    }
}
