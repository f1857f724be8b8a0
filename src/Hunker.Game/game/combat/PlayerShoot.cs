using Hunker.Engine.Animation;
using Hunker.Engine.Audio;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Meta;

namespace Hunker.Game.Combat;

/// <summary>
/// The fire control. While the on-screen control is held the soldier stands, turns to the best target,
/// marks it with the lock-on animation (only the enemy aimed at shows its ring) and, after the weapon's
/// aiming time, fires at the weapon's rate; releasing it drops him back into cover. It counts the magazine of
/// the weapon in hand and, when that runs dry, starts the loadout card's reload and puts weapon 0 back in hand;
/// a gun whose card is reloading does not fire, so weapon 0 emptied in hand waits out its own reload. It owns the player's weapons and
/// the switch between them. It sits on the player's object beside <see cref="Player"/>.
/// </summary>
/// <remarks>
/// Magazine counts live in the weapons' definitions (<see cref="WeaponData.currentAmmo"/>) while a weapon
/// is put away, and in this component while it is in hand. A level start refills every definition and
/// counts the magazine in hand as full too, so the first shot of a level never finds it empty.
/// <para>
/// The wait between shots is counted down frame by frame and a shot fires in the first frame that takes it
/// below 0; what that frame overran is carried into the next wait, so a gun fires at its fire rate on
/// average whatever the frame rate (each shot lands on the first frame after it is due). The frame of the
/// press only starts the aim, so the first shot still comes the aiming time after it.
/// </para>
/// <para>
/// Once the victory or defeat panel is open the fight is over: the control is let go and further presses are
/// ignored until play resumes (a revive or the next level; a restart or leaving makes a new fire control).
/// </para>
/// </remarks>
public sealed class PlayerShoot : Component
{
    /// <summary>Interface sound of every weapon switch.</summary>
    public const string WeaponSelectSound = "Weapon Select";

    /// <summary>Character sound when a gun other than the starting one runs dry in hand (the starting gun takes over).</summary>
    public const string OutOfAmmoSound = "Out Of Ammo";

    /// <summary>Character sound when the starting gun runs dry and reloads in hand.</summary>
    public const string ReloadSound = "Reload";

    /// <summary>Marker state while an enemy is being aimed at.</summary>
    public const string LockTargetState = "Lock Target";

    /// <summary>Marker state while nobody is aimed at.</summary>
    public const string EmptyState = "Empty";

    /// <summary>Marker float parameter: the pace of the lock-on animation.</summary>
    public const string MarkerSpeedParameter = "Speed";

    // An aiming time of 0 would make the marker's pace infinite; it is taken as this short instead.
    private const float ShortestAimTime = 0.01f;

    /// <summary>The live fire control.</summary>
    public static PlayerShoot? Instance;

    /// <summary>
    /// The active skin's weapons: entry i is child i of the skin's weapons parent (its definition's index
    /// is i). Entries beyond a skin's weapons keep their values; left short, it grows to fit.
    /// </summary>
    public Weapon[] weapons = [];

    /// <summary>The enemy being aimed at; set by <see cref="Player.FindBestTarget"/>.</summary>
    public Enemy? currentTarget;

    /// <summary>Index into <see cref="weapons"/> of the weapon in hand.</summary>
    public int selectedWeapon;

    /// <summary>Index of the loadout card that holds the weapon in hand.</summary>
    public int selectedWeaponBtnIndex;

    /// <summary>Fire input is honoured; false at the level start, set by the player's run to cover.</summary>
    public bool acceptInput;

    /// <summary>The audio source on the same object; plays the firing sounds.</summary>
    public AudioSource? audioSource;

#pragma warning disable IDE1006 // the design's own names for these fields
    private float currentTimeBtwShots;
    private int currentWeaponAmmo;
    private bool shoot;
#pragma warning restore IDE1006
    private Player? _player;

    // True from the second frame of a hold on: the frames in which the wait between shots is lowered.
    private bool _aiming;

    /// <summary>Shots fired by this fire control since it was created (for the run report and the bot).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Game time at which the magazine in hand last ran dry; NaN before the first time.</summary>
    public double LastRanDryTime { get; private set; } = double.NaN;

    /// <summary>Whether the gun that last ran dry was the starting gun, which reloads in hand (otherwise the starting gun took over).</summary>
    public bool LastRanDryReloadsInHand { get; private set; }

    /// <summary>Shots left in the weapon in hand.</summary>
    internal int CurrentWeaponAmmo => currentWeaponAmmo;

    /// <summary>
    /// Press (true) and release (false) of the on-screen fire control; only stores the flag. A press while an
    /// end panel is open is ignored.
    /// </summary>
    public void Shoot(bool shoot) => this.shoot = shoot && !LevelOver;

    /// <summary>
    /// Collects the weapons of the active skin (the last active entry of the player's skins): entry i
    /// becomes the <see cref="Weapon"/> of child i of its weapons parent, in order. Called when the player is
    /// created and by the weapon choice panel to undo its shuffle.
    /// </summary>
    public void SetWeapons()
    {
        if (Player.Instance is not { IsAlive: true } player)
        {
            return;
        }

        SceneObject? skin = null;
        for (var i = 0; i < player.skins.Length; i++)
        {
            if (player.skins[i].ActiveSelf)
            {
                skin = player.skins[i];
            }
        }

        var parent = skin?.GetComponent<PlayerMesh>()?.weaponsParent;
        if (parent is null)
        {
            return;
        }

        if (weapons.Length < parent.ChildCount)
        {
            Array.Resize(ref weapons, parent.ChildCount);
        }

        var record = PlayerRecord.Instance is { IsAlive: true } live ? live : null;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            weapons[i] = parent.GetChild(i).GetComponent<Weapon>()!;

            // The record's tally of each gun is made now, so the first shot of a gun in a fight allocates nothing.
            if (weapons[i]?.weaponData is { } data)
            {
                record?.Prepare(data);
            }
        }
    }

    /// <summary>
    /// Puts entry <paramref name="index"/> of <see cref="weapons"/> in hand: plays "Weapon Select", stores the
    /// count of the weapon put away in its definition, shows only the new weapon, points the loadout's
    /// ammunition label at card <see cref="selectedWeaponBtnIndex"/>, takes the new weapon's count and shows it.
    /// </summary>
    public void SwitchWeapon(int index)
    {
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(WeaponSelectSound);
        }

        if (DataAt(selectedWeapon) is { } putAway)
        {
            putAway.currentAmmo = currentWeaponAmmo;
        }

        for (var i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] is { } weapon)
            {
                weapon.Owner.SetActive(false);
            }
        }

        selectedWeapon = index;
        if (WeaponAt(index) is { } taken)
        {
            taken.Owner.SetActive(true);
        }

        var loadout = LoadoutUI.Instance is { IsAlive: true } live ? live : null;
        if (loadout is not null && CardAmmoLabel(loadout, selectedWeaponBtnIndex) is { } label)
        {
            loadout.ammoCountText = label;
        }

        if (DataAt(index) is { } data)
        {
            currentWeaponAmmo = data.currentAmmo;
        }

        // The card's label may still show a count from before a refill (a new level, an emptied magazine).
        loadout?.UpdateAmmoCount(currentWeaponAmmo);
    }

    /// <summary>
    /// Level start, on the first frame and on every <c>OnNextLevel</c>: fire input blocked until the run to
    /// cover ends, card 0 selected, the first shot due at once, and every weapon's magazine full, the one in
    /// hand included.
    /// </summary>
    public void Initialize()
    {
        acceptInput = false;
        selectedWeaponBtnIndex = 0;
        currentTimeBtwShots = -1f;
        _aiming = false;
        for (var i = 0; i < weapons.Length; i++)
        {
            if (weapons[i]?.weaponData is { } data)
            {
                data.currentAmmo = data.maxAmmo;
            }
        }

        if (DataAt(selectedWeapon) is { } inHand)
        {
            currentWeaponAmmo = inHand.maxAmmo;
        }
    }

    /// <summary>When created: becomes the instance.</summary>
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>First frame: finds its audio source and player, listens for the next level and runs the level start.</summary>
    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        _player = GetComponent<Player>();
        if (EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnNextLevel.AddListener(this, Initialize);
        }

        Initialize();
    }

    /// <summary>Every frame: aims and fires while the control is held, takes cover while it is released.</summary>
    protected override void Update()
    {
        if (shoot && LevelOver)
        {
            // The panel opened while the control was held: let go, so the soldier drops into cover.
            shoot = false;
        }

        if (shoot)
        {
            Aim();
        }
        else if (acceptInput)
        {
            TakeCover();
        }
    }

    private void Aim()
    {
        var roster = EnemyManager.Instance is { IsAlive: true } manager ? manager.enemies : null;
        var player = _player;
        if (!acceptInput || roster is null || roster.Count == 0 || player is null || DataAt(selectedWeapon) is not { } aimed)
        {
            return;
        }

        player.TakeStandingPose();
        var previous = currentTarget;
        var target = player.FindBestTarget(roster);

        // One lock-on ring at a time: the enemy given up for another drops its ring.
        if (previous is { IsAlive: true } && !ReferenceEquals(previous, currentTarget) && previous.currentTargetUIAnim is { } dropped)
        {
            PlayUnlessPlaying(dropped, EmptyState);
        }
        if (target is not null)
        {
            player.rotateTowards(target.Position);
        }

        if (currentTarget?.currentTargetUIAnim is { } marker)
        {
            marker.SetFloat(MarkerSpeedParameter, 1f / MathF.Max(aimed.timeToAim, ShortestAimTime));
            PlayUnlessPlaying(marker, LockTargetState);
        }

        // The frame of the press starts the aim; each later frame counts the wait down by its own length.
        var lowered = _aiming ? Time.DeltaTime : 0f;
        _aiming = true;
        currentTimeBtwShots -= lowered;
        while (currentTimeBtwShots < 0f)
        {
            // A gun whose card shows its reload holds its fire until the card is ready: weapon 0 stays in hand
            // when it runs dry itself, and fires as soon as its reload is over.
            if (LoadoutUI.Instance is { IsAlive: true } loadout && loadout.IsReloading(selectedWeaponBtnIndex))
            {
                currentTimeBtwShots = 0f;
                break;
            }

            Fire();

            // A wait that ran out in this frame carries its overrun into the next one; a shot that was due
            // before this frame (the first one, straight after the run to cover) counts its wait from now.
            var rate = DataAt(selectedWeapon)?.fireRate ?? 0f;
            if (rate <= 0f)
            {
                // No rate to count down: one shot a frame.
                currentTimeBtwShots = 0f;
                break;
            }

            currentTimeBtwShots = MathF.Max(currentTimeBtwShots, -lowered) + rate;
        }
    }

    private void Fire()
    {
        var weapon = weapons[selectedWeapon];
        var data = weapon.weaponData;

        // The shot's number goes onto its bullets, so the player's record can tell which shots hit.
        weapon.playerShot = PlayerRecord.Instance is { IsAlive: true } record ? record.CountShot(data) : 0;
        weapon.Shoot();
        ShotsFired++;
        if (SoundManager.Instance is { IsAlive: true } sound && audioSource is not null)
        {
            sound.PlayCharacterSound(audioSource, data.name);
        }

        var loadout = LoadoutUI.Instance is { IsAlive: true } live ? live : null;
        currentWeaponAmmo -= 1;
        loadout?.UpdateAmmoCount(currentWeaponAmmo);
        if (currentWeaponAmmo <= 0)
        {
            RanDry(reloadsInHand: selectedWeapon == 0);

            // The emptied weapon's card locks for its reload; the definition is full again at once (the
            // switch below stores the refilled count into it) and weapon 0 goes back into the hand.
            if (loadout is not null)
            {
                StartRoutine(loadout.ReloadWeapon(selectedWeaponBtnIndex, data.reloadTime));
            }

            currentWeaponAmmo = data.maxAmmo;
            loadout?.UpdateAmmoCount(currentWeaponAmmo);
            loadout?.SetSelectionUI(0);
            selectedWeaponBtnIndex = 0;
            SwitchWeapon(0);
        }
    }

    // The hand's magazine ran out: a dry click when another gun takes over, a reload's clack when the starting gun
    // reloads in hand; the HUD's captions read the time and which it was.
    private void RanDry(bool reloadsInHand)
    {
        LastRanDryTime = Time.TimeAsDouble;
        LastRanDryReloadsInHand = reloadsInHand;
        if (SoundManager.Instance is { IsAlive: true } sound && audioSource is not null)
        {
            sound.PlayCharacterSound(audioSource, reloadsInHand ? ReloadSound : OutOfAmmoSound);
        }
    }

    private void TakeCover()
    {
        if (currentTarget is { IsAlive: true } && EnemyManager.Instance is { IsAlive: true } manager)
        {
            var roster = manager.enemies;
            for (var i = 0; i < roster.Count; i++)
            {
                if (roster[i].currentTargetUIAnim is { } marker)
                {
                    PlayUnlessPlaying(marker, EmptyState);
                }
            }
        }

        _player?.TakeCrouchedPose();
        _aiming = false;
        if (DataAt(selectedWeapon) is { } data)
        {
            currentTimeBtwShots = data.timeToAim;
        }
    }

    // The victory or defeat panel is open: the level's fight is over until play resumes.
    private static bool LevelOver => UIManager.Instance is { IsAlive: true, EndPanelOpen: true };

    // Playing a state jumps to its start; the marker keeps its lock-on running while the control stays held.
    private static void PlayUnlessPlaying(Animator marker, string state)
    {
        if (!string.Equals(marker.CurrentStateName, state, StringComparison.Ordinal))
        {
            marker.Play(state);
        }
    }

    private static Label? CardAmmoLabel(LoadoutUI loadout, int card)
    {
        var cards = loadout.ButtonsParent;
        if (card < 0 || card >= cards.Count)
        {
            return null;
        }

        return cards[card].FindChild(LoadoutUI.AmmoCountName)?.GetComponent<Label>();
    }

    private Weapon? WeaponAt(int index) =>
        index >= 0 && index < weapons.Length ? weapons[index] : null;

    private WeaponData? DataAt(int index) => WeaponAt(index)?.weaponData;
}
