using Hunker.Engine.Objects;
using Hunker.Engine.Scenes;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Hud;

namespace Hunker.Game.Meta;

/// <summary>
/// Keeps the player's coins: the coins earned in the level being played (<see cref="coins"/>, in memory) and
/// the stored total ("Coins"). Every kill earns 10 for the level; the level's coins join the total once, when
/// the level is won, and are lost when the player dies, gives up, restarts or moves on. It lives for the whole
/// run on the persistent services object, so the menu, the shop and the HUD all reach the same keeper; a copy
/// met in a later scene removes its whole object when it is created.
/// </summary>
/// <remarks>
/// A level's coins never outlive it: they are cleared whenever a scene is loaded (a gameplay scene starts
/// its level from 0, however the last one was left) and whenever the next level starts in place. A second
/// completion of the same level banks nothing more. Additions to the total stop at the largest whole number
/// rather than wrapping round to a negative total.
/// </remarks>
public sealed class CoinsManager : Component
{
    /// <summary>Coins earned by one kill.</summary>
    public const int CoinsPerKill = 10;

    /// <summary>The first-run marker: only its presence counts; it is written with 0.</summary>
    public const string FirstRunKey = "IfGameStartedFristTime";

    /// <summary>The live coins keeper.</summary>
    public static CoinsManager? Instance;

    /// <summary>Coins earned in the level being played; 0 at the start of every level.</summary>
    public int coins;

    // The level's coins have joined the total (kept so the victory panel can show them, but not banked again).
    private bool _banked;
    private Action<Scene>? _sceneLoaded;

    /// <summary>
    /// Raised when a won level's coins join the total, with the amount added: the level's coins (0 for a level
    /// won without a kill since the last death), less what a total at the largest whole number had no room
    /// for. What each level banked, for the run report.
    /// </summary>
    public event Action<int>? CoinsBanked;

    /// <summary>The stored coin total (0 when none is stored).</summary>
    public int GetTotalCoins() => Runtime.Prefs.GetInt(PrefKeys.Coins, 0);

    /// <summary>Stores <paramref name="amount"/> as the coin total. Callers keep it from going negative.</summary>
    public void SetTotalCoins(int amount) => Runtime.Prefs.SetInt(PrefKeys.Coins, amount);

    /// <summary>
    /// Adds <paramref name="amount"/> to the stored total, which stays within 0 and the largest whole number
    /// instead of wrapping round.
    /// </summary>
    public void AddTotalCoins(int amount) => SetTotalCoins(Saturate((long)GetTotalCoins() + amount));

    /// <summary>Claims the single keeper, or removes this copy's whole object when one is live.</summary>
    protected override void Awake()
    {
        if (Instances.ClaimPersistent(ref Instance, this) && _sceneLoaded is null)
        {
            _sceneLoaded = _ => Initialze();
            Runtime.Scenes.SceneLoaded += _sceneLoaded;
        }
    }

    /// <summary>Stops listening for scene loads and empties the instance it held.</summary>
    protected override void OnDestroy()
    {
        if (_sceneLoaded is not null)
        {
            Runtime.Scenes.SceneLoaded -= _sceneLoaded;
            _sceneLoaded = null;
        }

        Instances.Release(ref Instance, this);
    }

    /// <summary>The first-run set-up, then the six listeners on the live hub (once in the keeper's life).</summary>
    protected override void Start()
    {
        IfGameStartedFristTime();
        SubscribeToEvents();
        Initialze();
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, 0L, int.MaxValue);

    private void AddCoins(int amount)
    {
        coins = Saturate((long)coins + amount);
        UIManager.Instance?.UpdateCoins(coins);
    }

    private void Initialze()
    {
        coins = 0;
        _banked = false;
    }

    private void BankCoins()
    {
        if (_banked)
        {
            return;
        }

        _banked = true;
        var before = GetTotalCoins();
        AddTotalCoins(coins);
        CoinsBanked?.Invoke(GetTotalCoins() - before);
    }

    // A fresh install starts from 0 coins; on later runs the stored total stays.
    private void IfGameStartedFristTime()
    {
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(FirstRunKey))
        {
            prefs.SetInt(PrefKeys.Coins, 0);
            prefs.SetInt(FirstRunKey, 0);
        }
    }

    private void SubscribeToEvents()
    {
        if (EventManager.Instance is not { IsAlive: true } hub)
        {
            Runtime.Log.Warning("The coins keeper found no game event hub; coins will not be counted.");
            return;
        }

        hub.OnEnemyDied.AddListener(this, () => AddCoins(CoinsPerKill));
        hub.OnMissionFail.AddListener(this, Initialze);
        hub.OnMissionComplete.AddListener(this, BankCoins);
        hub.OnMissionExit.AddListener(this, Initialze);
        hub.OnPlayerDied.AddListener(this, Initialze);
        hub.OnNextLevel.AddListener(this, Initialze);
    }
}
