using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Audio;
using Hunker.Engine.Maths;
using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Timing;
using Hunker.Game.Combat;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Meta;

namespace Hunker.Game.Enemies;

/// <summary>
/// One enemy soldier. Spawned by the roster, it waits 2 s, runs to a free cover point and then loops through a
/// small random behaviour in a timed routine: stand and look at the player, crouch behind cover, pop up and
/// fire a burst, or run to another free point. Its collider is enabled (it can be hit) while it stands, fires
/// or runs, and disabled while it crouches. At death it leaves the roster, sinks through the ground and is
/// destroyed 4 s later.
/// </summary>
/// <remarks>
/// The shots of a burst keep to the weapon's fire rate whatever the frame rate: each is due one fire interval
/// after the one before was due, not after the frame in which that one came. An enemy holds its fire while
/// the player is dead and while the victory or defeat panel is open.
/// <para>
/// An enemy warns before it fires. From the moment it decides to fire (the idle decision, or the end of a
/// hold) it is <see cref="IsTelegraphing"/> until its first shot, which comes at least
/// <see cref="WarningLead"/> later; <see cref="WarningLead"/> before that shot it gives its warning (the
/// muzzle glint and the <see cref="WarningSound"/> on its own source), and that warning too comes at least
/// <see cref="MinWarningLead"/> before the shot however long the frames are. The idle wait before a burst is
/// drawn as before and only lengthened where it would be shorter than <see cref="WarningLead"/> (a
/// <see cref="timeBtwAttacks"/> below 3.6 s).
/// </para>
/// </remarks>
public sealed class Enemy : Component
{
    /// <summary>Bool parameter of the running pose.</summary>
    public const string RunParameter = "Run";

    /// <summary>Bool parameter of the standing pose.</summary>
    public const string IdleParameter = "Idle";

    /// <summary>Bool parameter of the firing pose.</summary>
    public const string ShootParameter = "Shoot";

    /// <summary>Bool parameter of the crouched pose.</summary>
    public const string CrouchParameter = "Crouch";

    /// <summary>Trigger fired at death.</summary>
    public const string DeathTrigger = "Death";

    /// <summary>Seconds the enemy stands at the spawn point before it runs to cover.</summary>
    public const float StartWait = 2f;

    /// <summary>Seconds between two checks of the run to cover.</summary>
    public const float MoveCheckInterval = 0.1f;

    /// <summary>The enemy has reached its cover point when it is closer than this.</summary>
    public const float ArrivalDistance = 1.2f;

    /// <summary>The shortest idle wait is this much less than <see cref="timeBtwAttacks"/>.</summary>
    public const float IdleWaitRange = 3f;

    /// <summary>Shortest crouch, in seconds.</summary>
    public const float MinCrouchTime = 1f;

    /// <summary>Longest crouch, in seconds.</summary>
    public const float MaxCrouchTime = 3.5f;

    /// <summary>Height in world space of the point the enemy aims at above the player's feet.</summary>
    public const float AimHeight = 1f;

    /// <summary>Seconds from death until the body drops through the ground.</summary>
    public const float SinkDelay = 1.5f;

    /// <summary>Seconds from the drop until the enemy's scene object is destroyed.</summary>
    public const float DestroyDelay = 2.5f;

    /// <summary>Seconds before a burst's first shot at which the enemy gives its warning; also the least time from its decision to fire to that shot.</summary>
    public const float WarningLead = 0.6f;

    /// <summary>The least time in seconds from the warning to the first shot, kept even when a long frame makes the warning late.</summary>
    public const float MinWarningLead = 0.4f;

    /// <summary>The character sound of the warning, played on the enemy's own source.</summary>
    public const string WarningSound = "Enemy Aim";

    // A time within this of a due time counts as due (the routine scheduler's own tolerance is finer).
    private const double DueTolerance = 1e-5;

    // A vector whose squared length is below this counts as zero (no free cover point, an agent at rest).
    private const float ZeroSquaredLength = 1e-10f;

    /// <summary>The weapon that fires.</summary>
    public Weapon weapon = null!;

    /// <summary>Health bar over the enemy.</summary>
    public HealthUI healthUI = null!;

    /// <summary>The lock-on marker over the enemy, driven by the player's fire control.</summary>
    public Animator currentTargetUIAnim = null!;

    /// <summary>The enemy's weapon models; the active one paces the shooting.</summary>
    public Weapon[] weapons = [];

    /// <summary>Health at full.</summary>
    public float maxHealth;

    /// <summary>The enemy's position in the roster; set by the roster.</summary>
    public int enemyIndex;

    /// <summary>Index of the cover point the enemy holds.</summary>
    public int coverIndex;

    /// <summary>Middle of the range of shots per burst: a burst lasts from this − 2 to this + 1 shots.</summary>
    public int shotsPerRound;

    /// <summary>Longest idle wait, in seconds; the shortest is 3 s less (so at least 3).</summary>
    public float timeBtwAttacks;

    /// <summary>The collider on the enemy's first child (tagged "Enemy"); enabled means the enemy can be hit.</summary>
    public CapsuleCollider col = null!;

    /// <summary>The enemy's animator with the four pose bools and the "Death" trigger; set by the template.</summary>
    internal Animator anim = null!;

#pragma warning disable IDE1006 // the design's own names for these fields
    private Rigidbody? rb;
    private Player? player;
    private EnemyManager? enemyManager;
    private NavAgent? agent;
    private EnemyStates currentState = EnemyStates.StartState;
    private float currentHealth;
    private int shotsFired;
    private int selectedWeapon;
    private Vector3 destination;
    private AudioSource? audioSource;
    private bool dead;
#pragma warning restore IDE1006
    private double _diedAt = double.NaN;
    private SinkRoutine? _sink;

    // Game time at which the pass now running was due, while the enemy is firing a burst; NaN otherwise.
    private double _shotDueAt = double.NaN;

    // The warning before a burst: when it began and when the first shot is due (NaN when not warning), when
    // its glint and sound came (NaN before then), and whether the burst has fired since.
    private double _telegraphFrom = double.NaN;
    private double _firstShotAt = double.NaN;
    private double _warnedAt = double.NaN;
    private bool _burstLive;

    /// <summary>The behaviour state.</summary>
    public EnemyStates CurrentState => currentState;

    /// <summary>Present health.</summary>
    public float CurrentHealth => currentHealth;

    /// <summary>Shots fired in the present burst.</summary>
    public int ShotsFired => shotsFired;

    /// <summary>The cover point the enemy is going to or holds; the zero vector before the first frame.</summary>
    public Vector3 Destination => destination;

    /// <summary>True once the enemy has died.</summary>
    public bool IsDead => dead;

    /// <summary>
    /// True from the moment the enemy decides to fire until its first shot: the warning a player (and the bot)
    /// can see over it. False while it holds its fire, and during the burst itself.
    /// </summary>
    public bool IsTelegraphing => !double.IsNaN(_firstShotAt);

    /// <summary>True while telegraphing once the muzzle has glinted and the warning has sounded, until the first shot.</summary>
    public bool IsWarning => IsTelegraphing && !double.IsNaN(_warnedAt);

    /// <summary>How far the warning has run while telegraphing, from 0 (just decided) to 1 (the shot is due); 0 otherwise.</summary>
    public float TelegraphProgress
    {
        get
        {
            if (!IsTelegraphing)
            {
                return 0f;
            }

            var span = _firstShotAt - _telegraphFrom;
            return span <= 0.0 ? 1f : (float)Math.Clamp((Time.TimeAsDouble - _telegraphFrom) / span, 0.0, 1.0);
        }
    }

    /// <summary>True while a burst is being fired (its first shot has gone and it has not ended or been held).</summary>
    public bool IsFiringBurst => _burstLive && currentState == EnemyStates.Shooting && !dead;

    /// <summary>Game time of the enemy's last warning (glint and sound); NaN before its first. The HUD's captions follow it.</summary>
    public double LastWarningTime { get; private set; } = double.NaN;

    /// <summary>Game time of the first shot of the enemy's last burst; NaN before its first.</summary>
    public double LastBurstTime { get; private set; } = double.NaN;

    /// <summary>
    /// Called by a bullet that hits the enemy's collider. Above 0 health the bar shows what is left; otherwise
    /// the enemy dies: the "Death" trigger, <c>OnEnemyDied</c>, removal from the roster (which may win the
    /// level), then its agent, collider, weapon, health bar, marker and this component go off and it sinks.
    /// </summary>
    public void TakeDamage(float damageAmount)
    {
        // Only a live enemy's collider is ever hit; a call after death must not remove a second roster entry.
        if (dead)
        {
            return;
        }

        currentHealth -= damageAmount;
        if (currentHealth > 0f)
        {
            healthUI.healthBar.FillAmount = currentHealth / maxHealth;
            return;
        }

        dead = true;
        EndTelegraph();
        anim.SetTrigger(DeathTrigger);
        if (EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnEnemyDied.Invoke();
        }

        (enemyManager ?? EnemyManager.Instance)?.RemoveEnemyFromList(enemyIndex);
        if (agent is not null)
        {
            agent.Enabled = false;
        }

        col.Enabled = false;
        weapon.Enabled = false;
        healthUI.Owner.SetActive(false);
        currentTargetUIAnim.Owner.SetActive(false);
        Enabled = false;

        // The sinking routine takes it from here (routines go on while only the component is disabled). Its
        // handle was made on the first frame, so dying allocates nothing.
        _diedAt = Time.TimeAsDouble;
        StartRoutine(_sink!);
    }

    /// <summary>Target of the animation's footstep events; footsteps are played elsewhere.</summary>
    public void PlayStepSound() => Runtime.Log.Info("Step sound");

    /// <summary>
    /// First frame (the roster has set <see cref="enemyIndex"/> by then; first frames run in spawn order, so
    /// enemy i takes cover point i): finds the player and its own parts, takes the running pose, picks its
    /// cover point and starts the behaviour routine.
    /// </summary>
    protected override void Start()
    {
        enemyManager = EnemyManager.Instance!;
        player = Runtime.FindActive<Player>();
        rb = GetComponent<Rigidbody>()!;
        agent = GetComponent<NavAgent>()!;
        audioSource = GetComponent<AudioSource>();
        col = Transform.GetChild(0).Owner.GetComponent<CapsuleCollider>()!;

        coverIndex = enemyIndex;
        SetPose(run: true, idle: false, shoot: false, crouch: false);
        destination = FindCover();
        StartRoutine(Behaviour());

        // Made now and started at the death, so that dying in the middle of a fight allocates nothing, and
        // nothing waits on the death frame after frame.
        _sink ??= new SinkRoutine(this);
        PrepareRoutine(_sink);
        shotsFired = 0;
        currentHealth = maxHealth;

        for (var i = 0; i < weapons.Length; i++)
        {
            if (weapons[i].Owner.ActiveInHierarchy)
            {
                selectedWeapon = i;
            }
        }
    }

    // Destroyed means missing: a player found on the first frame that has since been destroyed (or none found
    // at all) ends the behaviour.
    private bool PlayerAlive => player is { IsAlive: true };

    // The active weapon model paces the shots; the firing weapon stands in when the models are missing.
    private float ActiveWeaponFireRate => (weapons.Length > 0 ? weapons[selectedWeapon] : weapon).weaponData.fireRate;

    // The victory or defeat panel is open.
    private static bool LevelOver => UIManager.Instance is { IsAlive: true, EndPanelOpen: true };

    // A dead player's object is inactive: the enemy holds its fire until he is revived. Over an end panel the
    // level's fight is over.
    private bool CanFire => player is { IsAlive: true } p && p.IsActiveAndEnabled && !LevelOver;

    // The wait after a pass of the burst: up to one fire interval after this pass was due, so the lateness of
    // the frame that resumed it is not added to every shot. A pass that came a whole interval late or more (a
    // burst's first shot, a long frame) starts the count afresh from now.
    private float WaitForNextShot()
    {
        var rate = ActiveWeaponFireRate;
        var now = Time.TimeAsDouble;
        var due = !double.IsNaN(_shotDueAt) && now - _shotDueAt < rate ? _shotDueAt + rate : now + rate;
        _shotDueAt = due;
        return (float)(due - now);
    }

    private IEnumerator<Wait> Behaviour()
    {
        while (PlayerAlive && !dead)
        {
            switch (currentState)
            {
                case EnemyStates.StartState:
                    yield return Wait.Seconds(StartWait);
                    currentState = EnemyStates.MovingToCover;
                    break;

                case EnemyStates.Idle:
                    Idle();

                    // A change of cover starts at once; every other decision waits first.
                    if (currentState == EnemyStates.MovingToCover)
                    {
                        break;
                    }

                    var wait = Runtime.Random.Range(timeBtwAttacks - IdleWaitRange, timeBtwAttacks);
                    if (currentState != EnemyStates.Shooting || !CanFire)
                    {
                        yield return Wait.Seconds(wait);
                        break;
                    }

                    // Decided to fire: the warning shows from now, the glint and its sound come WarningLead
                    // before the first shot, and the shot comes when the drawn wait is over.
                    wait = Math.Max(wait, WarningLead);
                    BeginTelegraph(wait);
                    if (wait > WarningLead)
                    {
                        yield return Wait.Seconds(wait - WarningLead);
                    }

                    if (dead || !PlayerAlive)
                    {
                        break;
                    }

                    if (!CanFire)
                    {
                        // The player died or the level ended meanwhile: this warning is over; the burst warns
                        // afresh when the enemy may fire again.
                        var due = _firstShotAt;
                        EndTelegraph();
                        yield return Wait.Seconds(Math.Max((float)(due - Time.TimeAsDouble), 0f));
                        break;
                    }

                    Warn();
                    yield return Wait.Seconds(Math.Max((float)(_firstShotAt - Time.TimeAsDouble), MinWarningLead));
                    break;

                case EnemyStates.Crouching:
                    Crouch();
                    yield return Wait.Seconds(Runtime.Random.Range(MinCrouchTime, MaxCrouchTime));
                    break;

                case EnemyStates.Shooting:
                    if (!CanFire)
                    {
                        // Holding fire ends the warning and the burst; firing again warns again first.
                        EndTelegraph();
                        _burstLive = false;
                    }
                    else if (!_burstLive && !IsWarning)
                    {
                        // Fire resumes after a hold (a revive): the warning and its glint come now, the shot
                        // WarningLead later.
                        BeginTelegraph(WarningLead);
                        Warn();
                        yield return Wait.Seconds(WarningLead);
                        break;
                    }
                    else if (!_burstLive && _firstShotAt - Time.TimeAsDouble > DueTolerance)
                    {
                        yield return Wait.Seconds((float)(_firstShotAt - Time.TimeAsDouble));
                        break;
                    }
                    else
                    {
                        Shoot();
                    }

                    yield return Wait.Seconds(WaitForNextShot());
                    break;

                case EnemyStates.MovingToCover:
                    MoveToCover();
                    yield return Wait.Seconds(MoveCheckInterval);
                    break;

                default:
                    yield return Wait.NextFrame;
                    break;
            }
        }
    }

    // The first free cover point in list order; the enemy gives up its own point (still marked, so never
    // chosen again) and takes it. The zero vector, with nothing changed, when every point is taken.
    private Vector3 FindCover()
    {
        var manager = enemyManager!;
        var c = manager.FirstFreeCover();
        if (c < 0)
        {
            return Vector3.Zero;
        }

        var cover = manager.coverPositions[c];
        manager.RemoveCoverOccupationByEnemy(enemyIndex);
        destination = cover.coverTransform.Position;
        cover.isOccupied = true;
        coverIndex = c;
        return destination;
    }

    // Crouch with probability 0.3, fire with 0.42, change cover with 0.28 (fire when no point is free).
    private void Idle()
    {
        // Every burst begins here, so its first shot counts from when it comes.
        _shotDueAt = double.NaN;
        AimTowardsPlayer();
        SetPose(run: false, idle: true, shoot: false, crouch: false, colliderEnabled: true);
        var v = Runtime.Random.Value;
        if (v > 0.7f)
        {
            currentState = EnemyStates.Crouching;
        }
        else if (v >= 0.28f)
        {
            currentState = EnemyStates.Shooting;
        }
        else
        {
            var point = FindCover();
            if (point.LengthSquared() < ZeroSquaredLength)
            {
                currentState = EnemyStates.Shooting;
            }
            else
            {
                destination = point;
                currentState = EnemyStates.MovingToCover;
            }
        }

        shotsFired = 0;
        _burstLive = false;
    }

    private void Crouch()
    {
        SetPose(run: false, idle: false, shoot: false, crouch: true, colliderEnabled: false);
        currentState = EnemyStates.Idle;
    }

    // The warning of a burst whose first shot is due `lead` seconds from now.
    private void BeginTelegraph(float lead)
    {
        var now = Time.TimeAsDouble;
        _telegraphFrom = now;
        _firstShotAt = now + lead;
        _warnedAt = double.NaN;
        _shotDueAt = double.NaN;
    }

    private void EndTelegraph()
    {
        _telegraphFrom = double.NaN;
        _firstShotAt = double.NaN;
        _warnedAt = double.NaN;
    }

    // The last stage of the warning: the glint shows (the telegraph's view reads IsWarning) and the warning sounds
    // from the enemy's own source.
    private void Warn()
    {
        _warnedAt = Time.TimeAsDouble;
        LastWarningTime = _warnedAt;
        if (audioSource is not null && SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayCharacterSound(audioSource, WarningSound);
        }
    }

    // One shot of the burst; a new burst length is drawn at every shot.
    private void Shoot()
    {
        if (!_burstLive)
        {
            LastBurstTime = Time.TimeAsDouble;
        }

        EndTelegraph();
        _burstLive = true;
        SetPose(run: false, idle: false, shoot: true, crouch: false, colliderEnabled: true);
        AimTowardsPlayer();
        weapon.Shoot();
        if (audioSource is not null && SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayCharacterSound(audioSource, weapon.weaponData.name);
        }

        shotsFired++;
        if (EnemyManager.Instance is { IsAlive: true } roster)
        {
            roster.CountShot();
        }

        var n = Runtime.Random.Range(shotsPerRound - 2, shotsPerRound + 2);
        if (shotsFired >= n)
        {
            currentState = EnemyStates.Idle;
            _burstLive = false;
        }
    }

    // The agent is sent off only while it stands still without a path, so later checks leave a running
    // agent alone.
    private void MoveToCover()
    {
        if (Vector3.Distance(Transform.Position, destination) < ArrivalDistance)
        {
            currentState = EnemyStates.Idle;
        }

        var navAgent = agent!;
        if (!navAgent.HasPath && navAgent.Velocity.LengthSquared() < ZeroSquaredLength)
        {
            SetPose(run: true, idle: false, shoot: false, crouch: false, colliderEnabled: true);
            navAgent.Destination = destination;
        }
    }

    // Turns the whole enemy, pitch included, towards the player's ground position raised to the aim height.
    private void AimTowardsPlayer()
    {
        if (!PlayerAlive)
        {
            return;
        }

        var target = player!.Transform.Position;
        var aim = new Vector3(target.X, AimHeight, target.Z);
        var dir = VectorMath.NormalizeSafe(aim - Transform.Position);
        Transform.Rotation = VectorMath.LookRotation(dir, Vector3.UnitY);
    }

    private void SetPose(bool run, bool idle, bool shoot, bool crouch, bool? colliderEnabled = null)
    {
        if (colliderEnabled is { } enabled)
        {
            col.Enabled = enabled;
        }

        anim.SetBool(RunParameter, run);
        anim.SetBool(IdleParameter, idle);
        anim.SetBool(ShootParameter, shoot);
        anim.SetBool(CrouchParameter, crouch);
    }

    // After the death: SinkDelay from the moment of death the body starts to fall (the collider is off, so it
    // falls through the ground), and DestroyDelay later the enemy is gone.
    private sealed class SinkRoutine(Enemy enemy) : IRestartableRoutine
    {
        private int _stage;

        public Wait Current { get; private set; }

        public TimedRoutine? Handle { get; set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_stage)
            {
                case 0:
                    _stage = 1;
                    Current = Wait.Seconds(SinkDelay - (float)(enemy.Time.TimeAsDouble - enemy._diedAt));
                    return true;
                case 1:
                    _stage = 2;
                    var body = enemy.rb ?? enemy.GetComponent<Rigidbody>();
                    if (body is not null)
                    {
                        body.UseGravity = true;
                        body.IsKinematic = false;
                    }

                    Current = Wait.Seconds(DestroyDelay);
                    return true;
                case 2:
                    _stage = 3;
                    enemy.Runtime.Destroy(enemy.Owner);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _stage = 0;

        public void Dispose()
        {
        }
    }
}
