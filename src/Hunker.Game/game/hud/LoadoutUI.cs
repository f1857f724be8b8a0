using System.Collections;
using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.Timing;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Meta;

namespace Hunker.Game.Hud;

/// <summary>
/// The loadout bar: a row of cards, one per weapon the player carries into the level. This is the card side
/// the fight relies on: the highlight of the card in hand, the ammunition label of the weapon in hand, the
/// reload display of an emptied weapon's card, and the record of the weapons placed on cards. The weapon
/// choice panel does not open yet: <see cref="ShowChooseWeaponPanel"/> and <see cref="SpawnSelectableWeapons"/>
/// leave the level as it is.
/// </summary>
public sealed class LoadoutUI : Component
{
    /// <summary>Name of a card's ammunition label.</summary>
    public const string AmmoCountName = "Text_AmmoCount";

    /// <summary>Name of a card's reload progress image.</summary>
    public const string ReloadAnimationName = "Reload Animation";

    /// <summary>The live loadout bar.</summary>
    public static LoadoutUI? Instance;

    /// <summary>Weapon indices placed on loadout cards, in the order the cards were filled; never cleared in the scene's life.</summary>
    public List<int> selectedWeapons = [];

    /// <summary>The loadout cards, in filling order.</summary>
    public SceneObject[] loadoutCards = [];

    /// <summary>The loadout cards as found among the bar's children (all but the first), indexed by card index.</summary>
    public List<SceneObject> ButtonsParent = [];

    /// <summary>The ammunition label of the card of the weapon in hand; pointed at by the fire control at each weapon switch.</summary>
    public Label? ammoCountText;

    // Ammunition counts shown without building a string per shot: every count up to this is made once.
    private const int CachedCounts = 256;

    // When set, running reload displays stop at their next step.
    private bool resetCooldown;

    private readonly string[] _counts = new string[CachedCounts];
    private readonly List<ReloadDisplay> _displays = [];

    /// <summary>
    /// Puts weapon <paramref name="index"/> on the first empty loadout card. Called by the player's first frame
    /// with (0, false) and by a choice card with (weapon index, true). With every card filled nothing changes.
    /// </summary>
    public void SelectWeapon(int index, bool showCloseButton)
    {
        if (showCloseButton)
        {
            SoundManager.Instance?.PlayUISound("Weapon Select");
        }

        if (selectedWeapons.Count >= loadoutCards.Length)
        {
            return;
        }

        selectedWeapons.Add(index);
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

    /// <summary>Opens the weapon choice panel when there is something to offer; the panel does not exist yet, so the level goes on.</summary>
    public void ShowChooseWeaponPanel()
    {
    }

    /// <summary>Fills the choice panel's cards; with no panel there is nothing to fill.</summary>
    public void SpawnSelectableWeapons()
    {
    }

    /// <summary>Shows <paramref name="currentAmmo"/> on the ammunition label of the weapon in hand. Called after each shot and after a refill.</summary>
    public void UpdateAmmoCount(int currentAmmo)
    {
        if (ammoCountText is not null)
        {
            ammoCountText.Text = currentAmmo >= 0 && currentAmmo < CachedCounts
                ? _counts[currentAmmo]
                : currentAmmo.ToString(CultureInfo.InvariantCulture);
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

    /// <summary>The first button among the children of card <paramref name="index"/>, or null when there is no such card or button.</summary>
    public Button? GetButton(int index)
    {
        if (index < 0 || index >= ButtonsParent.Count)
        {
            return null;
        }

        var card = ButtonsParent[index];
        for (var i = 0; i < card.ChildCount; i++)
        {
            if (card.GetChild(i).GetComponent<Button>() is { } button)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>The child "Reload Animation" of card <paramref name="index"/>, or null.</summary>
    public SceneObject? GetProgressBar(int index) =>
        index >= 0 && index < ButtonsParent.Count ? ButtonsParent[index].FindChild(ReloadAnimationName) : null;

    /// <summary>Ends a reload display: the progress image is hidden and the card's button is enabled again.</summary>
    public void ResetWeaponButton(Button? button, SceneObject? progressBarObj)
    {
        resetCooldown = false;
        progressBarObj?.SetActive(false);
        if (button is not null)
        {
            button.Enabled = true;
        }
    }

    /// <summary>Claims <see cref="Instance"/> and collects the cards: every child of the bar but the first.</summary>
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
