using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Combat;

namespace Hunker.Game.Hud;

/// <summary>
/// The reload display of <see cref="LoadoutUI"/>: shows each <see cref="WeaponReload"/> the fire control runs on an
/// emptied weapon's card (the card's button disabled, its reload image draining, its count hidden) and hands out
/// the reloads, one kept per card.
/// </summary>
internal sealed class ReloadView(LoadoutUI loadout, LoadoutBar bar) : IReloadDisplay
{
    private readonly List<WeaponReload> _reloads = [];

    /// <inheritdoc />
    public bool ReloadsCut => loadout.ReloadsCut;

    /// <summary>Makes the reload of the card just added to the bar, with its routine handle prepared.</summary>
    public void AddCard()
    {
        var reload = new WeaponReload(this, loadout.Time);
        loadout.PrepareRoutine(reload);
        _reloads.Add(reload);
    }

    /// <summary>
    /// The reload of card <paramref name="index"/>: the card's own, once its last run is over (finished, or
    /// abandoned when the routine running it was stopped); a second one only while that one still runs.
    /// </summary>
    public WeaponReload Reload(int index, float reloadTime)
    {
        if (index < 0 || index >= _reloads.Count)
        {
            return new WeaponReload(this, loadout.Time).Begin(index, reloadTime);
        }

        if (_reloads[index].InUse)
        {
            _reloads[index] = new WeaponReload(this, loadout.Time);
        }

        return _reloads[index].Begin(index, reloadTime);
    }

    /// <inheritdoc />
    public void ReloadBegan(int card)
    {
        if (bar.GetButton(card) is { } button)
        {
            button.Enabled = false;
        }

        bar.GetProgressBar(card)?.SetActive(true);
        if (card >= 0 && card < loadout.ButtonsParent.Count)
        {
            LoadoutBar.HideMagazine(loadout.ButtonsParent[card]);
        }
    }

    /// <inheritdoc />
    public void ShowReloadLeft(int card, float share)
    {
        if (bar.GetProgressBar(card)?.GetComponent<Image>() is { } image)
        {
            image.FillAmount = share;
        }
    }

    /// <inheritdoc />
    public void ReloadEnded(int card) => loadout.ResetWeaponButton(bar.GetButton(card), bar.GetProgressBar(card));

    /// <summary>The end of a reload display on <paramref name="progressBarObj"/>'s card: it shows its gun's magazine once more.</summary>
    public void ShowMagazineAfter(SceneObject? progressBarObj)
    {
        if (progressBarObj?.Transform.Parent?.Owner is { } card)
        {
            bar.ShowMagazine(card, loadout.ButtonsParent.IndexOf(card), levelStart: false);
        }
    }
}
