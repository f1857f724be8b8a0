using System.Globalization;
using Hunker.Engine.UI;
using Hunker.Game.Combat;

namespace Hunker.Game.Hud;

/// <summary>
/// The weapon choice panel of <see cref="LoadoutUI"/>: opening it, filling its choice cards with weapons drawn at
/// random, a pick that fills the next empty loadout card, and closing it.
/// </summary>
/// <remarks>Picks allocate nothing: each choice card's click action is made once.</remarks>
internal sealed class WeaponChoicePanel(LoadoutUI loadout, LoadoutBar bar)
{
    private string?[] _rateTexts = [];

    // Per choice card: its click action and the weapon index it offers now.
    private Action[] _choiceClicks = [];
    private int[] _choiceWeapons = [];

    /// <summary>See <see cref="LoadoutUI.ShowChooseWeaponPanel"/>.</summary>
    public void Show()
    {
        if (LoadoutBar.LivePlayerShoot() is not { } shoot)
        {
            return;
        }

        var weapons = loadout.TakenWeapons = shoot.weapons;
        if (weapons.Length < 2)
        {
            return;
        }

        var offerable = 0;
        for (var i = 1; i < weapons.Length; i++)
        {
            if (weapons[i]?.weaponData is { isUnlocked: true, spawnedAlready: false })
            {
                offerable++;
            }
        }

        if (offerable == 0)
        {
            return;
        }

        var anyEmpty = false;
        var cards = loadout.loadoutCards;
        for (var i = 0; i < cards.Length; i++)
        {
            if (cards[i] is not { } card)
            {
                continue;
            }

            card.SetActive(true);
            if (LoadoutBar.FirstButton(card) is { Interactable: false })
            {
                anyEmpty = true;
            }
        }

        if (!anyEmpty)
        {
            return;
        }

        loadout.chooseWeaponPanel?.SetActive(true);
        loadout.Time.TimeScale = 0f;
    }

    /// <summary>See <see cref="LoadoutUI.SpawnSelectableWeapons"/>.</summary>
    public void Fill()
    {
        loadout.ShuffleWeaponsArray();
        EnsureChoiceActions();
        var choiceCards = loadout.ChooseWeaponCards;
        for (var i = 0; i < choiceCards.Length; i++)
        {
            var cardObject = choiceCards[i];
            if (cardObject?.GetComponent<WeaponCard>() is not { } card)
            {
                continue;
            }

            if (NextOffer() is { } offer)
            {
                card.isEmpty = false;
                for (var c = 0; c < cardObject.ChildCount - 1; c++)
                {
                    cardObject.GetChild(c).SetActive(true);
                }

                if (card.weaponImage is not null)
                {
                    card.weaponImage.Sprite = offer.weaponImage;
                }

                if (card.ammoCountText is not null)
                {
                    card.ammoCountText.Text = bar.CountText(offer.maxAmmo);
                }

                if (card.weaponNameText is not null)
                {
                    card.weaponNameText.Text = offer.weaponName;
                }

                ShowStats(card, offer);

                offer.spawnedAlready = true;
                _choiceWeapons[i] = offer.index;
                if (card.selectionButton is not null)
                {
                    card.selectionButton.onClick.AddListener(loadout, _choiceClicks[i]);

                    // A card left without an offer at an earlier opening can be tapped again once it has one.
                    card.selectionButton.Interactable = true;
                }
            }

            if (card.isEmpty)
            {
                for (var c = 0; c < 3 && c < cardObject.ChildCount; c++)
                {
                    cardObject.GetChild(c).SetActive(false);
                }

                if (card.selectionButton is not null)
                {
                    card.selectionButton.Interactable = false;
                }
            }

            // Only the cards on offer are shown: a card with nothing to offer would be an empty frame.
            cardObject.SetActive(!card.isEmpty);
        }

        LoadoutBar.LivePlayerShoot()?.SetWeapons();
    }

    /// <summary>See <see cref="LoadoutUI.ShuffleWeaponsArray"/>.</summary>
    public void Shuffle()
    {
        var weapons = loadout.TakenWeapons;
        var n = weapons.Length;
        for (var i = 0; i < n; i++)
        {
            var r = loadout.Runtime.Random.Range(i, n);
            (weapons[i], weapons[r]) = (weapons[r], weapons[i]);
        }
    }

    /// <summary>The end of <see cref="LoadoutUI.CloseChooseWeaponPanel"/>: time runs again, the panel and the loadout cards that stayed empty are hidden.</summary>
    public void Hide()
    {
        loadout.Time.TimeScale = 1f;
        loadout.chooseWeaponPanel?.SetActive(false);
        var cards = loadout.loadoutCards;
        for (var i = 0; i < cards.Length; i++)
        {
            if (i > loadout.selectedWeapons.Count - 1)
            {
                cards[i]?.SetActive(false);
            }
        }
    }

    /// <summary>One click action per choice card, made when the cards are first known (with the bar, when it is built whole).</summary>
    public void EnsureChoiceActions()
    {
        var choiceCards = loadout.ChooseWeaponCards;
        if (_choiceClicks.Length == choiceCards.Length)
        {
            return;
        }

        _choiceWeapons = new int[choiceCards.Length];
        _choiceClicks = new Action[choiceCards.Length];
        for (var i = 0; i < _choiceClicks.Length; i++)
        {
            var position = i;
            _choiceClicks[i] = () => OnChoiceCardClicked(position);
        }
    }

    /// <summary>When the bar is made: only the default weapon counts as placed, and each weapon is unlocked as the shop says.</summary>
    public void ResetWeaponAvailability()
    {
        if (LoadoutBar.LivePlayerShoot() is not { } shoot)
        {
            return;
        }

        var shopItems = loadout.shopItemsData;
        for (var i = 0; i < shopItems.Length && i < shoot.weapons.Length; i++)
        {
            if (shoot.weapons[i]?.weaponData is { } data)
            {
                data.spawnedAlready = i == 0;
                data.isUnlocked = shopItems[i]?.isUnlocked ?? false;
            }
        }
    }

    /// <summary>When the panel closes: the weapons offered but not taken are free again, and every choice card is cleared.</summary>
    public void ResetChooseWeaponPanel()
    {
        if (LoadoutBar.LivePlayerShoot() is { } shoot)
        {
            for (var i = 0; i < shoot.weapons.Length; i++)
            {
                if (!loadout.selectedWeapons.Contains(i) && shoot.weapons[i]?.weaponData is { } data)
                {
                    data.spawnedAlready = false;
                }
            }
        }

        var choiceCards = loadout.ChooseWeaponCards;
        for (var i = 0; i < choiceCards.Length; i++)
        {
            if (choiceCards[i] is not { } cardObject)
            {
                continue;
            }

            for (var c = 0; c < cardObject.ChildCount; c++)
            {
                cardObject.GetChild(c).SetActive(false);
            }

            if (cardObject.GetComponent<WeaponCard>() is { } card)
            {
                card.isEmpty = true;
                card.selectionButton?.onClick.RemoveAllListeners();
            }
        }
    }

    private static float ShotsPerSecond(WeaponData data) => data.fireRate > 0f ? 1f / data.fireRate : 0f;

    // A bar never empties quite to nothing, so the weakest weapon still shows one.
    private static void SetBar(Image? bar, float value, float max)
    {
        if (bar is not null)
        {
            bar.FillAmount = max > 0f ? Math.Clamp(value / max, 0.06f, 1f) : 0f;
        }
    }

    // A choice card's click: its weapon goes onto the next empty loadout card and the card's offer is hidden.
    private void OnChoiceCardClicked(int position)
    {
        var choiceCards = loadout.ChooseWeaponCards;
        if (position >= choiceCards.Length || choiceCards[position] is not { } cardObject)
        {
            return;
        }

        loadout.SelectWeapon(_choiceWeapons[position], true);
        for (var c = 0; c < cardObject.ChildCount - 1; c++)
        {
            cardObject.GetChild(c).SetActive(false);
        }

        if (cardObject.GetComponent<WeaponCard>() is { } card)
        {
            card.isEmpty = true;
        }
    }

    // What the offered weapon does, as figures and as bars against the best of the player's weapons at each.
    private void ShowStats(WeaponCard card, WeaponData offer)
    {
        var weapons = loadout.TakenWeapons;
        var maxDamage = 0f;
        var maxRate = 0f;
        var maxAmmo = 0;
        for (var w = 0; w < weapons.Length; w++)
        {
            if (weapons[w]?.weaponData is { } data)
            {
                maxDamage = MathF.Max(maxDamage, data.damage);
                maxRate = MathF.Max(maxRate, ShotsPerSecond(data));
                maxAmmo = Math.Max(maxAmmo, data.maxAmmo);
            }
        }

        if (card.damageText is not null)
        {
            card.damageText.Text = bar.CountText((int)MathF.Round(offer.damage));
        }

        if (card.fireRateText is not null)
        {
            card.fireRateText.Text = RateText(offer);
        }

        SetBar(card.damageBar, offer.damage, maxDamage);
        SetBar(card.fireRateBar, ShotsPerSecond(offer), maxRate);
        SetBar(card.magazineBar, offer.maxAmmo, maxAmmo);
    }

    // "2.5/s", one decimal below ten shots a second; made once per weapon.
    private string RateText(WeaponData data)
    {
        if (data.index < 0)
        {
            return string.Empty;
        }

        if (data.index >= _rateTexts.Length)
        {
            Array.Resize(ref _rateTexts, data.index + 1);
        }

        if (_rateTexts[data.index] is not { } text)
        {
            var rate = ShotsPerSecond(data);
            text = (rate >= 9.95f ? MathF.Round(rate).ToString(CultureInfo.InvariantCulture) : rate.ToString("0.0", CultureInfo.InvariantCulture)) + "/s";
            _rateTexts[data.index] = text;
        }

        return text;
    }

    // The first weapon, in the present (shuffled) order, that is unlocked and neither on the loadout nor offered.
    private WeaponData? NextOffer()
    {
        var weapons = loadout.TakenWeapons;
        for (var w = 0; w < weapons.Length; w++)
        {
            if (weapons[w]?.weaponData is { isUnlocked: true, spawnedAlready: false } data)
            {
                return data;
            }
        }

        return null;
    }
}
