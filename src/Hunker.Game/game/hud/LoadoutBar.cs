using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Meta;

namespace Hunker.Game.Hud;

/// <summary>
/// The card side of <see cref="LoadoutUI"/>: filling a card with a weapon, the highlight, the ammunition labels,
/// a card's tap that puts its weapon in hand, and the cards made ready again at a level start or a revive.
/// </summary>
/// <remarks>
/// Taps and fills allocate nothing: each card's click action is made once, when the bar is made, and the counts
/// shown are strings made once.
/// </remarks>
internal sealed class LoadoutBar(LoadoutUI loadout)
{
    // Counts shown without building a string per shot or pick: every count up to this is made once.
    private const int CachedCounts = 256;

    private readonly string[] _counts = MakeCounts();

    // Per loadout card (by position in ButtonsParent): its click action and the weapon it holds (-1 until a weapon is
    // put on it).
    private Action[] _cardClicks = [];
    private int[] _cardWeapons = [];

    /// <summary>Makes each card's click action; called once the cards are known.</summary>
    public void Prepare()
    {
        var cards = loadout.ButtonsParent;
        _cardWeapons = new int[cards.Count];
        Array.Fill(_cardWeapons, -1);
        _cardClicks = new Action[cards.Count];
        for (var i = 0; i < _cardClicks.Length; i++)
        {
            var position = i;
            _cardClicks[i] = () => OnLoadoutCardClicked(GetButton(position), _cardWeapons[position]);
        }
    }

    /// <summary>See <see cref="LoadoutUI.SelectWeapon"/>.</summary>
    public void SelectWeapon(int index, bool showCloseButton)
    {
        if (showCloseButton)
        {
            PlayUISound(LoadoutUI.WeaponSelectSound);
        }

        SceneObject? card = null;
        Button? button = null;
        var cards = loadout.loadoutCards;
        for (var i = 0; i < cards.Length; i++)
        {
            if (cards[i] is { } candidate && FirstButton(candidate) is { Interactable: false } free)
            {
                card = candidate;
                button = free;
                break;
            }
        }

        if (card is null || button is null)
        {
            return;
        }

        loadout.selectedWeapons.Add(index);
        var data = PlayerWeaponData(index);
        if (data is not null)
        {
            if ((button.GetComponent<Image>() ?? button.TargetGraphic) is { } picture)
            {
                picture.Sprite = data.weaponImage;
            }

            if (AmmoLabel(card) is { } label)
            {
                label.Text = CountText(data.maxAmmo);
            }
        }

        card.FindChild(LoadoutUI.AmmoIconName)?.SetActive(true);

        var position = loadout.ButtonsParent.IndexOf(card);
        if (position >= 0)
        {
            _cardWeapons[position] = index;
            button.onClick.AddListener(loadout, _cardClicks[position]);
        }
        else
        {
            AddLooseCardClick(button, index);
        }

        button.Interactable = true;
        if (showCloseButton && loadout.continueBtn is not null)
        {
            loadout.continueBtn.Owner.SetActive(true);
        }
    }

    /// <summary>See <see cref="LoadoutUI.SetSelectionUI"/>.</summary>
    public void SetSelectionUI(int index)
    {
        var cards = loadout.ButtonsParent;
        for (var i = 0; i < cards.Count; i++)
        {
            var highlight = cards[i].GetComponent<Image>();
            if (highlight is not null)
            {
                highlight.Enabled = i == index;
            }
        }
    }

    /// <summary>See <see cref="LoadoutUI.UpdateAmmoCount"/>.</summary>
    public void UpdateAmmoCount(int currentAmmo)
    {
        if (loadout.ammoCountText is { } label)
        {
            label.Text = CountText(currentAmmo);
        }
    }

    /// <summary>The first button among the children of card <paramref name="index"/>, or null.</summary>
    public Button? GetButton(int index) =>
        index >= 0 && index < loadout.ButtonsParent.Count ? FirstButton(loadout.ButtonsParent[index]) : null;

    /// <summary>The child "Reload Animation" of card <paramref name="index"/>, or null.</summary>
    public SceneObject? GetProgressBar(int index) =>
        index >= 0 && index < loadout.ButtonsParent.Count ? loadout.ButtonsParent[index].FindChild(LoadoutUI.ReloadAnimationName) : null;

    /// <summary>Blanks the empty cards (button not interactable): no ammunition text, no icon. Filled cards are left alone.</summary>
    public void SetLoadOutCards()
    {
        var cards = loadout.loadoutCards;
        for (var i = 0; i < cards.Length; i++)
        {
            if (cards[i] is not { } card || FirstButton(card) is not { Interactable: false })
            {
                continue;
            }

            if (AmmoLabel(card) is { } label)
            {
                label.Text = string.Empty;
            }

            card.FindChild(LoadoutUI.AmmoIconName)?.SetActive(false);
        }
    }

    /// <summary>Every card ready: its button enabled, its reload image hidden and its magazine shown.</summary>
    public void UnlockEveryCard(bool levelStart)
    {
        var cards = loadout.ButtonsParent;
        for (var i = 0; i < cards.Count; i++)
        {
            if (GetButton(i) is { } button)
            {
                button.Enabled = true;
            }

            GetProgressBar(i)?.SetActive(false);
            ShowMagazine(cards[i], i, levelStart);
        }
    }

    /// <summary>A reloading card shows its progress and no count: its label and ammunition icon are hidden until it is ready.</summary>
    public static void HideMagazine(SceneObject card)
    {
        card.FindChild(LoadoutUI.AmmoCountName)?.SetActive(false);
        card.FindChild(LoadoutUI.AmmoIconName)?.SetActive(false);
    }

    /// <summary>
    /// A ready card shows the magazine its gun really has: the count in hand for the gun in hand, the count kept in
    /// the gun's definition for any other (at a level start, whichever listener of the next level runs first, the
    /// full magazine every gun starts the level with). An empty card keeps its blank label and shows no icon.
    /// </summary>
    public void ShowMagazine(SceneObject card, int position, bool levelStart)
    {
        var filled = FirstButton(card) is { Interactable: true };
        card.FindChild(LoadoutUI.AmmoCountName)?.SetActive(true);
        card.FindChild(LoadoutUI.AmmoIconName)?.SetActive(filled);
        if (!filled || position < 0 || position >= _cardWeapons.Length || LivePlayerShoot() is not { } shoot || AmmoLabel(card) is not { } label)
        {
            return;
        }

        var weapon = _cardWeapons[position];
        if (weapon < 0)
        {
            // A card filled without this bar knowing its weapon keeps the count last written on it.
            return;
        }

        if (shoot.selectedWeaponBtnIndex == position && shoot.selectedWeapon == weapon)
        {
            label.Text = CountText(shoot.CurrentWeaponAmmo);
        }
        else if (PlayerWeaponData(weapon) is { } data)
        {
            label.Text = CountText(levelStart ? data.maxAmmo : data.currentAmmo);
        }
    }

    /// <summary>The decimal text of <paramref name="count"/>, made once for the counts a magazine shows.</summary>
    public string CountText(int count) =>
        count >= 0 && count < CachedCounts ? _counts[count] : count.ToString(CultureInfo.InvariantCulture);

    /// <summary>The first button among the children of <paramref name="card"/>.</summary>
    public static Button? FirstButton(SceneObject card)
    {
        for (var i = 0; i < card.ChildCount; i++)
        {
            if (card.GetChild(i).GetComponent<Button>() is { } button)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>The live fire control, or null.</summary>
    public static PlayerShoot? LivePlayerShoot() => PlayerShoot.Instance is { IsAlive: true } shoot ? shoot : null;

    /// <summary>Plays an interface sound when the sound manager is live.</summary>
    public static void PlayUISound(string name)
    {
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(name);
        }
    }

    private static string[] MakeCounts()
    {
        var counts = new string[CachedCounts];
        for (var i = 0; i < CachedCounts; i++)
        {
            counts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return counts;
    }

    // The card's ammunition label, which is also its first text label.
    private static Label? AmmoLabel(SceneObject card) =>
        card.FindChild(LoadoutUI.AmmoCountName)?.GetComponent<Label>() ?? card.GetComponentInChildren<Label>(includeInactive: true);

    private static WeaponData? PlayerWeaponData(int index) =>
        LivePlayerShoot() is { } shoot && index >= 0 && index < shoot.weapons.Length ? shoot.weapons[index]?.weaponData : null;

    // A loadout card's click: the card named by the button's parent is highlighted and its weapon goes in hand.
    private void OnLoadoutCardClicked(Button? button, int weaponIndex)
    {
        var card = button?.Owner.Transform.Parent?.Owner;
        if (card is null || !int.TryParse(card.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var cardIndex))
        {
            return;
        }

        loadout.SetSelectionUI(cardIndex);
        if (LivePlayerShoot() is { } shoot)
        {
            shoot.selectedWeaponBtnIndex = cardIndex;
            shoot.SwitchWeapon(weaponIndex);
        }
    }

    // A card that is not among the bar's children gets its click action made now (kept apart from
    // SelectWeapon, whose every call would otherwise allocate the captured state).
    private void AddLooseCardClick(Button button, int weaponIndex) =>
        button.onClick.AddListener(loadout, () => OnLoadoutCardClicked(button, weaponIndex));
}
