using Hunker.Engine.Objects;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Hud;

namespace Hunker.Game.Meta;

/// <summary>
/// Keeps the player's coins: the coins earned in the level being played (<see cref="coins"/>, in memory) and
/// the stored total ("Coins"). Every kill earns 10 for the level; the level's coins join the total only when
/// the level is won and are lost when the player dies, gives up, restarts or moves on. It lives for the whole
/// run on the persistent services object, so the menu, the shop and the HUD all reach the same keeper; a copy
/// met in a later scene removes its whole object when it is created.
/// </summary>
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

    /// <summary>The stored coin total (0 when none is stored).</summary>
    public int GetTotalCoins() => Runtime.Prefs.GetInt(PrefKeys.Coins, 0);

    /// <summary>Stores <paramref name="amount"/> as the coin total. Callers keep it from going negative.</summary>
    public void SetTotalCoins(int amount) => Runtime.Prefs.SetInt(PrefKeys.Coins, amount);

    /// <summary>Claims the single keeper, or removes this copy's whole object when one is live.</summary>
    protected override void Awake() => Instances.ClaimPersistent(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>The first-run set-up, then the six listeners on the live hub (once in the keeper's life).</summary>
    protected override void Start()
    {
        IfGameStartedFristTime();
        SubscribeToEvents();
        coins = 0;
    }

    private void AddCoins(int amount)
    {
        coins += amount;
        UIManager.Instance?.UpdateCoins(coins);
    }

    private void Initialze() => coins = 0;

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
        hub.OnMissionComplete.AddListener(this, () => SetTotalCoins(GetTotalCoins() + coins));
        hub.OnMissionExit.AddListener(this, Initialze);
        hub.OnPlayerDied.AddListener(this, Initialze);
        hub.OnNextLevel.AddListener(this, Initialze);
    }
}
