using System.Collections;
using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.Timing;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Meta;

namespace Hunker.Game.Hud;

/// <summary>
/// The loadout bar and the weapon choice panel. The bar is a row of cards, one per weapon the player carries
/// into the level: a card shows its weapon's picture and ammunition, a tap puts that weapon in hand and
/// highlights the card, and an emptied weapon's card locks for the reload time while its reload image drains.
/// Before each level the choice panel stops the game and offers unlocked weapons, in random order, on its
/// choice cards; each card taken fills the next empty loadout card, and the continue button resumes the game.
/// </summary>
/// <remarks>
/// <para>The cards are the bar's children after the first, named by their index ("0", "1", …). Each has an image
/// on the card object (the selection highlight), a button among its children whose image shows the weapon
/// picture (interactable once the card holds a weapon; disabled while it reloads), the ammunition label
/// "Text_AmmoCount" (its first label), the icon "Image_Ammo Icon" and the reload image "Reload Animation".</para>
/// <para>The loadout lives as long as the gameplay scene: cards filled in one level keep their weapons in the
/// next. Weapons on the loadout are never offered again in the same scene, and the default weapon (position 0 of
/// the player's weapons) never is: the player puts it on the first card himself.</para>
/// <para>Taps and picks allocate nothing: every click action is made with the bar, and the counts shown are
/// strings made once.</para>
/// </remarks>
public sealed class LoadoutUI : Component
{
    /// <summary>Name of a card's ammunition label.</summary>
    public const string AmmoCountName = "Text_AmmoCount";

    /// <summary>Name of a card's ammunition icon.</summary>
    public const string AmmoIconName = "Image_Ammo Icon";

    /// <summary>Name of a card's reload progress image.</summary>
    public const string ReloadAnimationName = "Reload Animation";

    /// <summary>Interface sound of a weapon taken from the choice panel.</summary>
    public const string WeaponSelectSound = "Weapon Select";

    /// <summary>Interface sound of the choice panel's continue button.</summary>
    public const string ClickSound = "Click";

    /// <summary>The live loadout bar.</summary>
    public static LoadoutUI? Instance;

    /// <summary>Weapon indices placed on loadout cards, in the order the cards were filled; never cleared in the scene's life.</summary>
    public List<int> selectedWeapons = [];

    /// <summary>The weapon choice panel.</summary>
    public SceneObject? chooseWeaponPanel;

    /// <summary>The choice cards, each carrying a <see cref="WeaponCard"/>.</summary>
    public SceneObject[] ChooseWeaponCards = [];

    /// <summary>The loadout cards, in filling order (the same cards as <see cref="ButtonsParent"/>).</summary>
    public SceneObject[] loadoutCards = [];

    // The player's weapons array itself (not a copy), taken at each opening of the choice panel.
    private Weapon?[] weapons = [];

    /// <summary>The shop's gun entries, one per weapon, in weapon order; their unlocked flags tell which weapons may be offered.</summary>
    public ShopItemData[] shopItemsData = [];

    /// <summary>The choice panel's continue button, bound to <see cref="CloseChooseWeaponPanel"/>; shown by the first pick.</summary>
    public Button? continueBtn;

    /// <summary>The loadout cards as found among the bar's children (all but the first), indexed by card index.</summary>
    public List<SceneObject> ButtonsParent = [];

    /// <summary>The ammunition label of the card of the weapon in hand; pointed at by the fire control at each weapon switch.</summary>
    public Label? ammoCountText;

    // When set, running reload displays stop at their next step.
    private bool resetCooldown;

    // Counts shown without building a string per shot or pick: every count up to this is made once.
    private const int CachedCounts = 256;

    private readonly string[] _counts = new string[CachedCounts];
    private string?[] _rateTexts = [];
    private readonly List<ReloadDisplay> _displays = [];

    // Per loadout card (by position in ButtonsParent): its click action and the weapon it holds (-1 until a weapon is
    // put on it).
    private Action[] _cardClicks = [];
    private int[] _cardWeapons = [];

    // Per choice card: its click action and the weapon index it offers now.
    private Action[] _choiceClicks = [];
    private int[] _choiceWeapons = [];

    /// <summary>
    /// Puts weapon <paramref name="index"/> on the first empty loadout card: the card's button shows the weapon's
    /// picture and becomes interactable, its label shows the full magazine, its icon appears and a tap on it puts
    /// the weapon in hand. Called by the player's first frame with (0, false) and by a choice card with (weapon
    /// index, true), which also plays "Weapon Select" and shows the continue button. With every card filled
    /// nothing changes (the sound still plays).
    /// </summary>
    public void SelectWeapon(int index, bool showCloseButton)
    {
        if (showCloseButton)
        {
            PlayUISound(WeaponSelectSound);
        }

        SceneObject? card = null;
        Button? button = null;
        for (var i = 0; i < loadoutCards.Length; i++)
        {
            if (loadoutCards[i] is { } candidate && FirstButton(candidate) is { Interactable: false } free)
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

        selectedWeapons.Add(index);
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

        card.FindChild(AmmoIconName)?.SetActive(true);

        var position = ButtonsParent.IndexOf(card);
        if (position >= 0)
        {
            _cardWeapons[position] = index;
            button.onClick.AddListener(this, _cardClicks[position]);
        }
        else
        {
            AddLooseCardClick(button, index);
        }

        button.Interactable = true;
        if (showCloseButton && continueBtn is not null)
        {
            continueBtn.Owner.SetActive(true);
        }
    }

    /// <summary>Highlights card <paramref name="index"/> only (the image on the card object itself).</summary>
    public void SetSelectionUI(int index)
    {
        for (var i = 0; i < ButtonsParent.Count; i++)
        {
            var highlight = ButtonsParent[i].GetComponent<Image>();
            if (highlight is not null)
            {
                highlight.Enabled = i == index;
            }
        }
    }

    /// <summary>Shows <paramref name="currentAmmo"/> on the ammunition label of the weapon in hand. Called after each shot and after a refill.</summary>
    public void UpdateAmmoCount(int currentAmmo)
    {
        if (ammoCountText is not null)
        {
            ammoCountText.Text = CountText(currentAmmo);
        }
    }

    /// <summary>
    /// The reload display of card <paramref name="index"/>, a routine the fire control runs on its own component
    /// when a weapon runs dry: the card's button is disabled and its reload image drains from full to empty over
    /// <paramref name="reloadTime"/> seconds of game time, stepping with the physics step; then the card is ready.
    /// A running display stops at its next step once <c>resetCooldown</c> is set.
    /// </summary>
    /// <remarks>
    /// Each card keeps one display, made with the bar, and hands it out again once its last run is over
    /// (finished, or abandoned when the routine running it was stopped); restarted, it also reuses the handle of
    /// its last run, so a reload during play allocates nothing. Only a card asked to reload while its display
    /// still runs gets a second one.
    /// </remarks>
    public IEnumerator<Wait> ReloadWeapon(int index, float reloadTime)
    {
        if (index < 0 || index >= _displays.Count)
        {
            return new ReloadDisplay(this).Begin(index, reloadTime);
        }

        if (_displays[index].InUse)
        {
            _displays[index] = new ReloadDisplay(this);
        }

        return _displays[index].Begin(index, reloadTime);
    }

    /// <summary>
    /// True while card <paramref name="index"/> shows its reload: its button is locked until the reload time has
    /// passed. The gun on such a card does not fire, even when it is the one in hand.
    /// </summary>
    public bool IsReloading(int index) => GetButton(index) is { Interactable: true, Enabled: false };

    /// <summary>The first button among the children of card <paramref name="index"/>, or null when there is no such card or button.</summary>
    public Button? GetButton(int index) =>
        index >= 0 && index < ButtonsParent.Count ? FirstButton(ButtonsParent[index]) : null;

    /// <summary>The child "Reload Animation" of card <paramref name="index"/>, or null.</summary>
    public SceneObject? GetProgressBar(int index) =>
        index >= 0 && index < ButtonsParent.Count ? ButtonsParent[index].FindChild(ReloadAnimationName) : null;

    /// <summary>
    /// Ends a reload display: the progress image is hidden, the card's button is enabled again and the card shows
    /// its gun's magazine once more.
    /// </summary>
    public void ResetWeaponButton(Button? button, SceneObject? progressBarObj)
    {
        resetCooldown = false;
        progressBarObj?.SetActive(false);
        if (button is not null)
        {
            button.Enabled = true;
        }

        if (progressBarObj?.Transform.Parent?.Owner is { } card)
        {
            ShowMagazine(card, ButtonsParent.IndexOf(card), levelStart: false);
        }
    }

    /// <summary>
    /// Opens the choice panel, at each level start, when there is something to choose and room for it: the
    /// player has more than the default weapon, at least one of the others is unlocked and neither on the loadout
    /// nor offered, and a loadout card is empty. Every loadout card is shown again once there is something to
    /// choose, even when there is no room. While the panel is open the time scale is 0.
    /// </summary>
    public void ShowChooseWeaponPanel()
    {
        if (LivePlayerShoot() is not { } shoot)
        {
            return;
        }

        weapons = shoot.weapons;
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
        for (var i = 0; i < loadoutCards.Length; i++)
        {
            if (loadoutCards[i] is not { } card)
            {
                continue;
            }

            card.SetActive(true);
            if (FirstButton(card) is { Interactable: false })
            {
                anyEmpty = true;
            }
        }

        if (!anyEmpty)
        {
            return;
        }

        chooseWeaponPanel?.SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Fills the choice cards, in order, each with a different weapon drawn at random from the unlocked weapons
    /// that are neither on the loadout nor offered already, with its damage, fire rate and magazine; a card left
    /// without one hides its offer, cannot be tapped and is not shown. Runs at each level start, whether or not the
    /// panel opened; the player's weapons are put back in their fixed order afterwards.
    /// </summary>
    public void SpawnSelectableWeapons()
    {
        ShuffleWeaponsArray();
        EnsureChoiceActions();
        for (var i = 0; i < ChooseWeaponCards.Length; i++)
        {
            var cardObject = ChooseWeaponCards[i];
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
                    card.ammoCountText.Text = CountText(offer.maxAmmo);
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
                    card.selectionButton.onClick.AddListener(this, _choiceClicks[i]);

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

        LivePlayerShoot()?.SetWeapons();
    }

    /// <summary>Shuffles the weapons taken at the panel's opening in place: each position swaps with a uniformly chosen one at or after it.</summary>
    public void ShuffleWeaponsArray()
    {
        var n = weapons.Length;
        for (var i = 0; i < n; i++)
        {
            var r = Runtime.Random.Range(i, n);
            (weapons[i], weapons[r]) = (weapons[r], weapons[i]);
        }
    }

    /// <summary>
    /// The continue button: plays "Click", clears the choice cards (the weapons offered but not taken may be
    /// offered again), sets the time scale back to 1, hides the panel and hides the loadout cards that stayed empty.
    /// </summary>
    public void CloseChooseWeaponPanel()
    {
        PlayUISound(ClickSound);
        ResetChooseWeaponPanel();
        Time.TimeScale = 1f;
        chooseWeaponPanel?.SetActive(false);
        for (var i = 0; i < loadoutCards.Length; i++)
        {
            if (i > selectedWeapons.Count - 1)
            {
                loadoutCards[i]?.SetActive(false);
            }
        }
    }

    /// <summary>Claims <see cref="Instance"/>, collects the cards (every child of the bar but the first) and resets the weapons' offer flags.</summary>
    protected override void Awake()
    {
        Instances.Claim(ref Instance, this);
        for (var i = 0; i < CachedCounts; i++)
        {
            _counts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        for (var i = 1; i < Owner.ChildCount; i++)
        {
            ButtonsParent.Add(Owner.GetChild(i));
            var display = new ReloadDisplay(this);
            PrepareRoutine(display);
            _displays.Add(display);
        }

        _cardWeapons = new int[ButtonsParent.Count];
        Array.Fill(_cardWeapons, -1);
        _cardClicks = new Action[ButtonsParent.Count];
        for (var i = 0; i < _cardClicks.Length; i++)
        {
            var position = i;
            _cardClicks[i] = () => OnLoadoutCardClicked(GetButton(position), _cardWeapons[position]);
        }

        EnsureChoiceActions();
        ResetWeaponAvailability();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>First frame: listens for the next level and the revive, then blanks the empty cards.</summary>
    protected override void Start()
    {
        if (EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnNextLevel.AddListener(this, OnNextLevel);
            hub.OnContinueGameAfterAd.AddListener(this, OnContinueGameAfterAd);
        }

        SetLoadOutCards();
    }

    private static Button? FirstButton(SceneObject card)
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

    // The card's ammunition label, which is also its first text label.
    private static Label? AmmoLabel(SceneObject card) =>
        card.FindChild(AmmoCountName)?.GetComponent<Label>() ?? card.GetComponentInChildren<Label>(includeInactive: true);

    private static PlayerShoot? LivePlayerShoot() => PlayerShoot.Instance is { IsAlive: true } shoot ? shoot : null;

    private static WeaponData? PlayerWeaponData(int index) =>
        LivePlayerShoot() is { } shoot && index >= 0 && index < shoot.weapons.Length ? shoot.weapons[index]?.weaponData : null;

    private static void PlayUISound(string name)
    {
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(name);
        }
    }

    private string CountText(int count) =>
        count >= 0 && count < CachedCounts ? _counts[count] : count.ToString(CultureInfo.InvariantCulture);

    // Blanks the empty cards (button not interactable): no ammunition text, no icon. Filled cards are left alone.
    private void SetLoadOutCards()
    {
        for (var i = 0; i < loadoutCards.Length; i++)
        {
            if (loadoutCards[i] is not { } card || FirstButton(card) is not { Interactable: false })
            {
                continue;
            }

            if (AmmoLabel(card) is { } label)
            {
                label.Text = string.Empty;
            }

            card.FindChild(AmmoIconName)?.SetActive(false);
        }
    }

    // A loadout card's click: the card named by the button's parent is highlighted and its weapon goes in hand.
    private void OnLoadoutCardClicked(Button? button, int weaponIndex)
    {
        var card = button?.Owner.Transform.Parent?.Owner;
        if (card is null || !int.TryParse(card.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var cardIndex))
        {
            return;
        }

        SetSelectionUI(cardIndex);
        if (LivePlayerShoot() is { } shoot)
        {
            shoot.selectedWeaponBtnIndex = cardIndex;
            shoot.SwitchWeapon(weaponIndex);
        }
    }

    // A card that is not among the bar's children gets its click action made now (kept apart from
    // SelectWeapon, whose every call would otherwise allocate the captured state).
    private void AddLooseCardClick(Button button, int weaponIndex) =>
        button.onClick.AddListener(this, () => OnLoadoutCardClicked(button, weaponIndex));

    // A choice card's click: its weapon goes onto the next empty loadout card and the card's offer is hidden.
    private void OnChoiceCardClicked(int position)
    {
        if (position >= ChooseWeaponCards.Length || ChooseWeaponCards[position] is not { } cardObject)
        {
            return;
        }

        SelectWeapon(_choiceWeapons[position], true);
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
            card.damageText.Text = CountText((int)MathF.Round(offer.damage));
        }

        if (card.fireRateText is not null)
        {
            card.fireRateText.Text = RateText(offer);
        }

        SetBar(card.damageBar, offer.damage, maxDamage);
        SetBar(card.fireRateBar, ShotsPerSecond(offer), maxRate);
        SetBar(card.magazineBar, offer.maxAmmo, maxAmmo);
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
        for (var w = 0; w < weapons.Length; w++)
        {
            if (weapons[w]?.weaponData is { isUnlocked: true, spawnedAlready: false } data)
            {
                return data;
            }
        }

        return null;
    }

    // One click action per choice card, made when the cards are first known (with the bar, when it is built whole).
    private void EnsureChoiceActions()
    {
        if (_choiceClicks.Length == ChooseWeaponCards.Length)
        {
            return;
        }

        _choiceWeapons = new int[ChooseWeaponCards.Length];
        _choiceClicks = new Action[ChooseWeaponCards.Length];
        for (var i = 0; i < _choiceClicks.Length; i++)
        {
            var position = i;
            _choiceClicks[i] = () => OnChoiceCardClicked(position);
        }
    }

    // When the bar is made: only the default weapon counts as placed, and each weapon is unlocked as the shop says.
    private void ResetWeaponAvailability()
    {
        if (LivePlayerShoot() is not { } shoot)
        {
            return;
        }

        for (var i = 0; i < shopItemsData.Length && i < shoot.weapons.Length; i++)
        {
            if (shoot.weapons[i]?.weaponData is { } data)
            {
                data.spawnedAlready = i == 0;
                data.isUnlocked = shopItemsData[i]?.isUnlocked ?? false;
            }
        }
    }

    // When the panel closes: the weapons offered but not taken are free again, and every choice card is cleared.
    private void ResetChooseWeaponPanel()
    {
        if (LivePlayerShoot() is { } shoot)
        {
            for (var i = 0; i < shoot.weapons.Length; i++)
            {
                if (!selectedWeapons.Contains(i) && shoot.weapons[i]?.weaponData is { } data)
                {
                    data.spawnedAlready = false;
                }
            }
        }

        for (var i = 0; i < ChooseWeaponCards.Length; i++)
        {
            if (ChooseWeaponCards[i] is not { } cardObject)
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

    // Clears the flag that stops reload displays one second of game time after a level began.
    private IEnumerator<Wait> ResetBool()
    {
        yield return Wait.Seconds(1f);
        resetCooldown = false;
    }

    // The next level: empty cards blanked, every running reload display stopped and every card ready, showing
    // a full magazine (a level starts with every gun refilled).
    private void OnNextLevel()
    {
        SetLoadOutCards();
        resetCooldown = true;
        StartRoutine(ResetBool());
        UnlockEveryCard(levelStart: true);
    }

    // The revive: every card ready, including one whose reload routine ended with the player's death.
    private void OnContinueGameAfterAd()
    {
        resetCooldown = false;
        UnlockEveryCard(levelStart: false);
    }

    private void UnlockEveryCard(bool levelStart)
    {
        for (var i = 0; i < ButtonsParent.Count; i++)
        {
            if (GetButton(i) is { } button)
            {
                button.Enabled = true;
            }

            GetProgressBar(i)?.SetActive(false);
            ShowMagazine(ButtonsParent[i], i, levelStart);
        }
    }

    // A reloading card shows its progress and no count: its label and ammunition icon are hidden until it is ready.
    private static void HideMagazine(SceneObject card)
    {
        card.FindChild(AmmoCountName)?.SetActive(false);
        card.FindChild(AmmoIconName)?.SetActive(false);
    }

    // A ready card shows the magazine its gun really has: the count in hand for the gun in hand, the count kept in
    // the gun's definition for any other (at a level start, whichever listener of the next level runs first, the
    // full magazine every gun starts the level with). An empty card keeps its blank label and shows no icon.
    private void ShowMagazine(SceneObject card, int position, bool levelStart)
    {
        var filled = FirstButton(card) is { Interactable: true };
        card.FindChild(AmmoCountName)?.SetActive(true);
        card.FindChild(AmmoIconName)?.SetActive(filled);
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

    // One run of a card's reload display, written out as the steps of the routine so that it can be run again.
    private sealed class ReloadDisplay(LoadoutUI loadout) : IRestartableRoutine
    {
        private int _index;
        private float _reloadTime;
        private float _elapsed;
        private bool _started;
        private bool _finished = true;
        private long _lastStep = long.MinValue;
        private Button? _button;
        private SceneObject? _progressBarObj;
        private Image? _bar;

        public Wait Current { get; private set; }

        public TimedRoutine? Handle { get; set; }

        object IEnumerator.Current => Current;

        // In use while a routine may still advance it: begun, not finished, and moved on in the last physics step
        // or this one. A display whose routine was stopped stays behind, unfinished and still, and can be reused.
        public bool InUse => !_finished && loadout.Time.FixedStepCount <= _lastStep + 1;

        public ReloadDisplay Begin(int index, float reloadTime)
        {
            _index = index;
            _reloadTime = reloadTime;
            _elapsed = 0f;
            _started = false;
            _finished = false;
            _lastStep = loadout.Time.FixedStepCount;
            return this;
        }

        public bool MoveNext()
        {
            if (_finished)
            {
                return false;
            }

            _lastStep = loadout.Time.FixedStepCount;
            if (!_started)
            {
                _started = true;
                _button = loadout.GetButton(_index);
                if (_button is not null)
                {
                    _button.Enabled = false;
                }

                _progressBarObj = loadout.GetProgressBar(_index);
                _progressBarObj?.SetActive(true);
                _bar = _progressBarObj?.GetComponent<Image>();
                if (_index >= 0 && _index < loadout.ButtonsParent.Count)
                {
                    HideMagazine(loadout.ButtonsParent[_index]);
                }
            }

            if (_elapsed < _reloadTime && !loadout.resetCooldown)
            {
                _elapsed += loadout.Time.DeltaTime;
                if (_bar is not null)
                {
                    _bar.FillAmount = 1f - Math.Clamp(_elapsed / _reloadTime, 0f, 1f);
                }

                Current = Wait.NextFixedStep;
                return true;
            }

            _finished = true;
            loadout.ResetWeaponButton(_button, _progressBarObj);
            return false;
        }

        public void Reset() => Begin(_index, _reloadTime);

        public void Dispose()
        {
        }
    }
}
