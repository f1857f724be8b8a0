namespace Hunker.Game.Combat;

/// <summary>What shows a <see cref="WeaponReload"/> running: the loadout card of the emptied weapon.</summary>
public interface IReloadDisplay
{
    /// <summary>When true, every running reload ends at its next step (a new level, a revive).</summary>
    bool ReloadsCut { get; }

    /// <summary>The reload of card <paramref name="card"/> began: the card locks and shows its progress.</summary>
    void ReloadBegan(int card);

    /// <summary>The share of the reload still to go on card <paramref name="card"/>, 1 at the start and 0 at the end.</summary>
    void ShowReloadLeft(int card, float share);

    /// <summary>The reload of card <paramref name="card"/> is over (or was cut short): the card is ready.</summary>
    void ReloadEnded(int card);
}
