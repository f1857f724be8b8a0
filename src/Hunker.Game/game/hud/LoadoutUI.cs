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
/// <para>The work is shared out: <see cref="LoadoutBar"/> fills and shows the cards, <see cref="WeaponChoicePanel"/>
/// runs the choice panel and <see cref="ReloadView"/> shows the reloads the fire control times
/// (<see cref="WeaponReload"/>). This component holds the designers' fields and the listeners, and hands each
/// operation to the part that does it.</para>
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
#pragma warning disable IDE1006 // the design's own names for these fields
    private Weapon?[] weapons = [];
#pragma warning restore IDE1006

    /// <summary>The shop's gun entries, one per weapon, in weapon order; their unlocked flags tell which weapons may be offered.</summary>
    public ShopItemData[] shopItemsData = [];

    /// <summary>The choice panel's continue button, bound to <see cref="CloseChooseWeaponPanel"/>; shown by the first pick.</summary>
    public Button? continueBtn;

    /// <summary>The loadout cards as found among the bar's children (all but the first), indexed by card index.</summary>
    public List<SceneObject> ButtonsParent = [];

    /// <summary>The ammunition label of the card of the weapon in hand; pointed at by the fire control at each weapon switch.</summary>
    public Label? ammoCountText;

#pragma warning disable IDE1006 // the design's own name for this field
    // When set, running reload displays stop at their next step.
    private bool resetCooldown;
#pragma warning restore IDE1006

    private readonly LoadoutBar _bar;
    private readonly WeaponChoicePanel _panel;
    private readonly ReloadView _reloads;

    /// <summary>Makes the loadout's parts.</summary>
    public LoadoutUI()
    {
        _bar = new LoadoutBar(this);
        _panel = new WeaponChoicePanel(this, _bar);
        _reloads = new ReloadView(this, _bar);
    }

    /// <summary>
    /// Puts weapon <paramref name="index"/> on the first empty loadout card: the card's button shows the weapon's
    /// picture and becomes interactable, its label shows the full magazine, its icon appears and a tap on it puts
    /// the weapon in hand. Called by the player's first frame with (0, false) and by a choice card with (weapon
    /// index, true), which also plays "Weapon Select" and shows the continue button. With every card filled
    /// nothing changes (the sound still plays).
    /// </summary>
    public void SelectWeapon(int index, bool showCloseButton) => _bar.SelectWeapon(index, showCloseButton);

    /// <summary>Highlights card <paramref name="index"/> only (the image on the card object itself).</summary>
    public void SetSelectionUI(int index) => _bar.SetSelectionUI(index);

    /// <summary>Shows <paramref name="currentAmmo"/> on the ammunition label of the weapon in hand. Called after each shot and after a refill.</summary>
    public void UpdateAmmoCount(int currentAmmo) => _bar.UpdateAmmoCount(currentAmmo);

    /// <summary>
    /// The reload of card <paramref name="index"/>, a routine the fire control runs on its own component when a
    /// weapon runs dry: the card's button is disabled and its reload image drains from full to empty over
    /// <paramref name="reloadTime"/> seconds of game time, stepping with the physics step; then the card is ready.
    /// A running reload stops at its next step once <c>resetCooldown</c> is set.
    /// </summary>
    /// <remarks>
    /// Each card keeps one reload, made with the bar, and hands it out again once its last run is over
    /// (finished, or abandoned when the routine running it was stopped); restarted, it also reuses the handle of
    /// its last run, so a reload during play allocates nothing. Only a card asked to reload while its reload
    /// still runs gets a second one.
    /// </remarks>
    public IEnumerator<Wait> ReloadWeapon(int index, float reloadTime) => _reloads.Reload(index, reloadTime);

    /// <summary>
    /// True while card <paramref name="index"/> shows its reload: its button is locked until the reload time has
    /// passed. The gun on such a card does not fire, even when it is the one in hand.
    /// </summary>
    public bool IsReloading(int index) => GetButton(index) is { Interactable: true, Enabled: false };

    /// <summary>The first button among the children of card <paramref name="index"/>, or null when there is no such card or button.</summary>
    public Button? GetButton(int index) => _bar.GetButton(index);

    /// <summary>The child "Reload Animation" of card <paramref name="index"/>, or null.</summary>
    public SceneObject? GetProgressBar(int index) => _bar.GetProgressBar(index);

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

        _reloads.ShowMagazineAfter(progressBarObj);
    }

    /// <summary>
    /// Opens the choice panel, at each level start, when there is something to choose and room for it: the
    /// player has more than the default weapon, at least one of the others is unlocked and neither on the loadout
    /// nor offered, and a loadout card is empty. Every loadout card is shown again once there is something to
    /// choose, even when there is no room. While the panel is open the time scale is 0.
    /// </summary>
    public void ShowChooseWeaponPanel() => _panel.Show();

    /// <summary>
    /// Fills the choice cards, in order, each with a different weapon drawn at random from the unlocked weapons
    /// that are neither on the loadout nor offered already, with its damage, fire rate and magazine; a card left
    /// without one hides its offer, cannot be tapped and is not shown. Runs at each level start, whether or not the
    /// panel opened; the player's weapons are put back in their fixed order afterwards.
    /// </summary>
    public void SpawnSelectableWeapons() => _panel.Fill();

    /// <summary>Shuffles the weapons taken at the panel's opening in place: each position swaps with a uniformly chosen one at or after it.</summary>
    public void ShuffleWeaponsArray() => _panel.Shuffle();

    /// <summary>
    /// The continue button: plays "Click", clears the choice cards (the weapons offered but not taken may be
    /// offered again), sets the time scale back to 1, hides the panel and hides the loadout cards that stayed empty.
    /// </summary>
    public void CloseChooseWeaponPanel()
    {
        LoadoutBar.PlayUISound(ClickSound);
        ResetChooseWeaponPanel();
        _panel.Hide();
    }

    // The player's weapons array as the choice panel took it at its last opening.
    internal Weapon?[] TakenWeapons
    {
        get => weapons;
        set => weapons = value;
    }

    // Whether running reloads are to stop at their next step.
    internal bool ReloadsCut => resetCooldown;

    /// <summary>Claims <see cref="Instance"/>, collects the cards (every child of the bar but the first) and resets the weapons' offer flags.</summary>
    protected override void Awake()
    {
        Instances.Claim(ref Instance, this);
        for (var i = 1; i < Owner.ChildCount; i++)
        {
            ButtonsParent.Add(Owner.GetChild(i));
            _reloads.AddCard();
        }

        _bar.Prepare();
        _panel.EnsureChoiceActions();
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

    private void SetLoadOutCards() => _bar.SetLoadOutCards();

    private void ResetWeaponAvailability() => _panel.ResetWeaponAvailability();

    private void ResetChooseWeaponPanel() => _panel.ResetChooseWeaponPanel();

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
        _bar.UnlockEveryCard(levelStart: true);
    }

    // The revive: every card ready, including one whose reload routine ended with the player's death.
    private void OnContinueGameAfterAd()
    {
        resetCooldown = false;
        _bar.UnlockEveryCard(levelStart: false);
    }
}
