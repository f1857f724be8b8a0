using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;

namespace Hunker.Game.Hud;

/// <summary>
/// The in-level heads-up display. This is the part the fight relies on: the number of enemies left, shown at
/// each level start and after each enemy is removed from the roster.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The live HUD of the scene.</summary>
    public static UIManager? Instance;

    /// <summary>The number of enemies left; none means nothing is shown.</summary>
    public Label? enemyCountText;

    /// <summary>Fills the HUD for the live level: the enemy count from the roster. On the first frame and on every <c>OnNextLevel</c>.</summary>
    public void Initialize()
    {
        if (EnemyManager.Instance is { } roster)
        {
            UpdateEnemyCountText(roster.enemies.Count.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Puts <paramref name="count"/> into the enemy-count label; called by the roster after each removal.</summary>
    public void UpdateEnemyCountText(string count)
    {
        if (enemyCountText is not null)
        {
            enemyCountText.Text = count;
        }
    }

    /// <summary>Shows the coins earned so far in the level.</summary>
    public void UpdateCoins(int totalCoins)
    {
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <summary>Listens for the next level (after the roster, which registers when it is created), then fills the HUD.</summary>
    protected override void Start()
    {
        EventManager.Instance?.OnNextLevel.AddListener(Initialize);
        Initialize();
    }
}
