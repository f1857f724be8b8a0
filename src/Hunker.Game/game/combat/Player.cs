using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Timing;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;

namespace Hunker.Game.Combat;

/// <summary>
/// The player's soldier. At every level start it stands at <see cref="startPos"/>, runs for 1.5 s of game
/// time towards the level's player cover point and crouches there; only then does the fire control accept
/// input. Crouched, its collider is off and bullets pass; standing to fire turns it back on. It carries the
/// health, flashes the hurt overlay, dies (which loses the level), can be revived, picks the enemy to fire
/// at and turns to it. The visible body is one of <see cref="skins"/>, chosen by the stored "PlayerSkin".
/// </summary>
/// <remarks>
/// The scene adds the <see cref="PlayerShoot"/> of the same object before this component, so that the fire
/// control's level-start listener runs before the player's and its ammunition label is card 0's.
/// </remarks>
public sealed class Player : Component
{
    /// <summary>Name of the child of a level root to which the player runs at the level start.</summary>
    public const string CoverPointName = "Player Cover Pos";

    /// <summary>Game seconds the run to cover lasts; where the player is then, he crouches.</summary>
    public const float RunToCoverSeconds = 1.5f;

    /// <summary>State of the hurt overlay's controller played on every hit.</summary>
    public const string HurtStateName = "Fade Out";

    private const string CrouchParameter = "Crouch";
    private const string IdleParameter = "Idle";
    private const string ShootParameter = "Shoot";
    private const string RunParameter = "Run";

    /// <summary>The live player.</summary>
    public static Player? Instance;

    /// <summary>The selectable bodies: children of this object, each tagged "Player"; exactly one is active.</summary>
    public SceneObject[] skins = [];

    /// <summary>The active skin's animation controller (bools "Crouch", "Idle", "Shoot", "Run").</summary>
    public Animator anim = null!;

    /// <summary>The active skin's collider; enabled means the player can be hit.</summary>
    public CapsuleCollider col = null!;

    /// <summary>The player's health bar.</summary>
    public HealthUI? healthUI;

    /// <summary>The hurt overlay on the screen; an <see cref="Animator"/> on its object plays "Fade Out".</summary>
    public Image? hurtUI;

    /// <summary>The player cover point of the live level; looked up again at every level start.</summary>
    public Transform? coverTransform;

    /// <summary>Where the player stands at every level start.</summary>
    public Transform startPos = null!;

    /// <summary>
    /// Raised at every hit taken, before a killing one is reported: the health the hit took (no more than was
    /// left) and the health left, at least 0.
    /// </summary>
    public event Action<float, float>? Hurt;

    /// <summary>Health at full.</summary>
    public float maxHealth = 100f;

    /// <summary>Present health.</summary>
    public float currentHealth;

    /// <summary>Run speed to the cover point, in world units per second.</summary>
    public float moveSpeed = 5f;

    private PlayerShoot playerShoot = null!;
    private TimedRoutine? _runToCover;

    /// <summary>Cover point of the live level, or null when the level has none.</summary>
    private static Transform? FindCoverPoint()
    {
        var level = LevelsManager.Instance is { IsAlive: true } levels ? levels.currentLevel : null;
        return level?.FindChild(CoverPointName)?.Transform;
    }

    /// <summary>
    /// A bullet hit the player's collider: health goes down, the bar follows and the hurt overlay flashes.
    /// At 0 or below the player dies: <c>OnPlayerDied</c> is raised, then the player's object is deactivated,
    /// which hides it, turns its collider off and stops its own and the fire control's work and routines.
    /// A player already dead (object inactive) takes no further damage, so one death raises the event once.
    /// </summary>
    public void TakeDamage(float damageAmount)
    {
        if (!Owner.ActiveInHierarchy)
        {
            return;
        }

        var before = currentHealth;
        currentHealth -= damageAmount;
        Hurt?.Invoke(Math.Clamp(before - currentHealth, 0f, Math.Max(before, 0f)), Math.Max(currentHealth, 0f));
        if (currentHealth > 0f)
        {
            SetHealthFill(currentHealth / maxHealth);
        }
        else
        {
            if (EventManager.Instance is { IsAlive: true } hub)
            {
                hub.OnPlayerDied.Invoke();
            }

            Owner.SetActive(false);
        }

        if (hurtUI is not null && hurtUI.GetComponent<Animator>() is { } overlay)
        {
            overlay.Play(HurtStateName);
        }
    }

    /// <summary>
    /// A bullet flying along <paramref name="heading"/> hit the player's collider: the hit is remembered
    /// (<see cref="LastHitTime"/>, <see cref="LastHitHeading"/>, so the HUD can show where it came from), then
    /// <see cref="TakeDamage(float)"/>. A player already dead remembers nothing.
    /// </summary>
    public void TakeDamage(float damageAmount, Vector3 heading)
    {
        if (Owner.ActiveInHierarchy)
        {
            LastHitTime = Time.TimeAsDouble;
            LastHitHeading = heading;
        }

        TakeDamage(damageAmount);
    }

    /// <summary>Game time of the last bullet that hit the player; NaN before the first.</summary>
    public double LastHitTime { get; private set; } = double.NaN;

    /// <summary>The world direction the last bullet that hit the player was flying in (towards him).</summary>
    public Vector3 LastHitHeading { get; private set; }

    /// <summary>
    /// The enemy to fire at: the last one in roster order whose collider is enabled (standing, firing or
    /// running), or the first of the roster when none is exposed. It becomes the fire control's
    /// <see cref="PlayerShoot.currentTarget"/>. When that enemy is gone, the nearest one is taken instead.
    /// Returns the target's transform, or null for an empty roster.
    /// </summary>
    public Transform? FindBestTarget(IReadOnlyList<Enemy> enemies)
    {
        ArgumentNullException.ThrowIfNull(enemies);
        if (enemies.Count == 0)
        {
            return null;
        }

        var chosen = enemies[0];
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy.col is { Enabled: true })
            {
                chosen = enemy;
            }
        }

        playerShoot.currentTarget = chosen;
        return chosen.IsAlive ? chosen.Transform : FindNearestTarget(enemies);
    }

    /// <summary>
    /// The enemy nearest to the player (ties go to the earlier one in the roster), which becomes the fire
    /// control's <see cref="PlayerShoot.currentTarget"/>. Enemies that no longer exist are passed over.
    /// Returns its transform, or null when the roster holds no live enemy.
    /// </summary>
    public Transform? FindNearestTarget(IReadOnlyList<Enemy> enemies)
    {
        ArgumentNullException.ThrowIfNull(enemies);
        Enemy? best = null;
        var bestDistance = float.PositiveInfinity;
        var position = Transform.Position;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(position, enemy.Transform.Position);
            if (d < bestDistance)
            {
                best = enemy;
                bestDistance = d;
                playerShoot.currentTarget = enemy;
            }
        }

        return best?.Transform;
    }

    /// <summary>
    /// Turns the player at once to face <paramref name="to"/>: the look rotation towards it with world up,
    /// with the quaternion's x component dropped (which removes most of the pitch) and renormalised.
    /// </summary>
    public void rotateTowards(Vector3 to)
    {
        var dir = VectorMath.NormalizeSafe(to - Transform.Position);
        var q = VectorMath.LookRotation(dir, Vector3.UnitY);
        var flat = new Quaternion(0f, q.Y, q.Z, q.W);
        Transform.Rotation = flat.LengthSquared() > 1e-12f ? Quaternion.Normalize(flat) : Quaternion.Identity;
    }

    /// <summary>
    /// Revives the player after a rewarded advert (the HUD has re-activated the object): full health and the
    /// crouched pose. Position, fire input and the weapon in hand stay as they were; there is no new run.
    /// </summary>
    public void Respawn()
    {
        currentHealth = maxHealth;
        SetHealthFill(1f);
        TakeCrouchedPose();
    }

    /// <summary>Target of the skins' footstep animation events; the footstep sound itself comes from the sound manager's own component.</summary>
    public void PlayStepSound() => Runtime.Log.Info("Step sound");

    /// <summary>
    /// Level start, on the first frame and on every <c>OnNextLevel</c>: the controller back to its initial
    /// (running) state, the player at <see cref="startPos"/>, the loadout's selection and weapon choice,
    /// weapon 0 in hand, the run to cover started and health full. The cover point is looked up in the
    /// level that is live now, so each level may place it where it likes.
    /// </summary>
    public void Initialze()
    {
        if (anim is not null)
        {
            anim.SetBool(CrouchParameter, false);
            anim.ResetToInitialState();
            anim.Evaluate(0f);
        }

        if (FindCoverPoint() is { } cover)
        {
            coverTransform = cover;
        }
        else
        {
            Runtime.Log.Warning($"The live level has no '{CoverPointName}'; the player takes cover where he stands.");
        }

        if (startPos is not null)
        {
            Transform.Position = startPos.Position;
        }

        if (LoadoutUI.Instance is { IsAlive: true } loadout)
        {
            loadout.SetSelectionUI(0);
            loadout.ShowChooseWeaponPanel();
            loadout.SpawnSelectableWeapons();
        }

        playerShoot.SwitchWeapon(0);

        // A level started while the last run is still going replaces it rather than running two at once.
        StopRoutine(_runToCover);
        _runToCover = StartRoutine(RunToCover());

        currentHealth = maxHealth;
        SetHealthFill(1f);
    }

    /// <summary>Crouched behind cover: collider off, "Crouch" on and the other three bools off.</summary>
    internal void TakeCrouchedPose()
    {
        if (col is not null)
        {
            col.Enabled = false;
        }

        SetPose(crouch: true, idle: false, shoot: false, run: false);
    }

    /// <summary>Standing to fire: collider on, "Shoot" on and the other three bools off.</summary>
    internal void TakeStandingPose()
    {
        if (col is not null)
        {
            col.Enabled = true;
        }

        SetPose(crouch: false, idle: false, shoot: true, run: false);
    }

    /// <summary>
    /// When created: becomes the instance, finds the fire control, the cover point and the skin to wear,
    /// and has the fire control collect that skin's weapons.
    /// </summary>
    protected override void Awake()
    {
        Instances.Claim(ref Instance, this);
        playerShoot = GetComponent<PlayerShoot>()
            ?? throw new InvalidOperationException($"The player object '{Name}' needs a {nameof(PlayerShoot)} beside its {nameof(Player)}.");
        coverTransform = FindCoverPoint();
        WearStoredSkin();
        playerShoot.SetWeapons();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>First frame: listens for the next level, runs the level start and puts weapon 0 on the first free loadout card.</summary>
    protected override void Start()
    {
        if (EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnNextLevel.AddListener(this, Initialze);
        }

        Initialze();
        if (LoadoutUI.Instance is { IsAlive: true } loadout)
        {
            loadout.SelectWeapon(0, false);
        }
    }

    private void WearStoredSkin()
    {
        if (skins.Length == 0)
        {
            Runtime.Log.Error($"The player object '{Name}' has no skins.");
            return;
        }

        for (var i = 0; i < skins.Length; i++)
        {
            skins[i].SetActive(false);
        }

        var index = Runtime.Prefs.GetInt(PrefKeys.PlayerSkin, 0);
        if (index < 0 || index >= skins.Length)
        {
            // Only the shop writes this key, with indices of existing skins; a hand-edited file gets the first.
            Runtime.Log.Warning($"Stored {PrefKeys.PlayerSkin} {index} names no skin; wearing skin 0.");
            index = 0;
        }

        var skin = skins[index];
        skin.SetActive(true);
        col = skin.GetComponentInChildren<CapsuleCollider>(includeInactive: true)!;
        anim = skin.GetComponentInChildren<Animator>(includeInactive: true)!;
    }

    private void SetPose(bool crouch, bool idle, bool shoot, bool run)
    {
        if (anim is null)
        {
            return;
        }

        anim.SetBool(CrouchParameter, crouch);
        anim.SetBool(IdleParameter, idle);
        anim.SetBool(ShootParameter, shoot);
        anim.SetBool(RunParameter, run);
    }

    private void SetHealthFill(float fill)
    {
        if (healthUI is not null && healthUI.healthBar is not null)
        {
            healthUI.healthBar.FillAmount = fill;
        }
    }

    private IEnumerator<Wait> RunToCover()
    {
        var t = 0f;
        while (t < RunToCoverSeconds)
        {
            // The first pass runs inside the frame that may just have opened the weapon choice (time scale 0);
            // the frame's delta was taken before that, so a stopped clock counts as no time at all.
            var dt = Time.TimeScale > 0f ? Time.DeltaTime : 0f;
            if (coverTransform is not null)
            {
                Transform.Position = VectorMath.MoveTowards(Transform.Position, coverTransform.Position, moveSpeed * dt);
            }

            t += dt;
            yield return Wait.NextFixedStep;
        }

        TakeCrouchedPose();
        playerShoot.acceptInput = true;
    }
}
