using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Game.Combat;

/// <summary>
/// A health bar: an image whose fill amount, from 0 to 1, shows how much health is left. The player and
/// every enemy carry one and set its fill directly when they are hurt.
/// </summary>
public sealed class HealthUI : Component
{
    /// <summary>The image whose fill shows the health.</summary>
    public Image healthBar = null!;

    /// <summary>Sets the fill to <paramref name="currentHealth"/> / <paramref name="maxHealth"/>.</summary>
    public void UpdateHealthBar(float maxHealth, float currentHealth)
    {
        if (healthBar is not null)
        {
            healthBar.FillAmount = currentHealth / maxHealth;
        }
    }

    /// <summary>On the first frame the bar shows full health.</summary>
    protected override void Start()
    {
        if (healthBar is not null)
        {
            healthBar.FillAmount = 1f;
        }
    }
}
