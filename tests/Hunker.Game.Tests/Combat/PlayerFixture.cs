/*
 * Gives the combat tests a player they can step frame by frame. The constructor wires everything
 * in dependency order: statics are cleared, then the runtime, stored skin, level and managers are
 * made, and the player is built last because it needs them. Tests then change the shared weapon
 * definitions or add enemies, advance time with Frames or UntilInCover, and read the outcome
 * through the properties. The managers sit in static Instance members, so a fixture made while
 * another is alive takes those over.
 */
using Hunker.Game.Tests.Support;
using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Audio;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;

namespace Hunker.Game.Tests.Combat;

/// <summary>
/// A hand-built fight without content: the hub, a stand-in level manager and roster (on inactive objects,
/// so they hold data and run nothing), a loadout bar of three cards, and the player object with its fire
/// control added first, two skins tagged "Player" with the four-bool controller and three weapons each, a
/// health bar and a hurt overlay. Enemies are added to the roster by hand; their behaviour is switched off.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    public static readonly Vector3 StartPoint = new(0f, 0f, 0f);
    /// <summary>
    /// Six units from the start: at the default speed of 10 he arrives after 0.6 s, well inside the
    /// 1.5 s the run lasts, so by default he ends exactly on this point.
    /// </summary>
    public static readonly Vector3 CoverPoint = new(0f, 0f, 6f);

    private readonly float _step;

    public PlayerFixture(float step = 1f / 60f, int? storedSkin = null, bool panelOpensAtStart = false, float moveSpeed = 10f, Vector3? coverPoint = null)
    {
        // Must come before anything is created, since the static instances outlive a single
        // fixture and the lines below fill them anew.
        GameInstances.ResetAll();

        _step = step;
        Runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true, Seed = 7 });
        // Stored before the player is built, because the skin is already chosen when the
        // constructor returns. Null leaves the key unwritten instead of storing 0.
        if (storedSkin is { } skin)
        {
            Runtime.Prefs.SetInt(Core.PrefKeys.PlayerSkin, skin);
        }

        Hub = Runtime.CreateObject("Hub").AddComponent<EventManager>();

        Level = AddLevel("Level 1", coverPoint ?? CoverPoint);
        var holder = Runtime.CreateObject("Managers");
        holder.SetActive(false);
        Levels = holder.AddComponent<LevelsManager>();
        Levels.currentLevel = Level;
        // Both Instance members are set by hand, as nothing runs on the inactive holder that could
        // do it.
        LevelsManager.Instance = Levels;
        Roster = holder.AddComponent<EnemyManager>();
        EnemyManager.Instance = Roster;

        if (panelOpensAtStart)
        {
            // Stands for the weapon choice opening in the first frame, before the player's level start runs.
            Runtime.CreateObject("Choice Panel").AddComponent<StopsTimeOnFirstFrame>();
        }

        Loadout = Runtime.Build("Loadout Bar", null, bar =>
        {
            Runtime.CreateObject("Background", bar.Transform);
            for (var i = 0; i < 3; i++)
            {
                var card = Runtime.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Transform);
                card.AddComponent<Image>();
                Runtime.CreateObject("Button", card.Transform).AddComponent<Button>();
                Runtime.CreateObject(LoadoutUI.AmmoCountName, card.Transform).AddComponent<Label>();
                var reload = Runtime.CreateObject(LoadoutUI.ReloadAnimationName, card.Transform);
                reload.AddComponent<Image>();
                reload.SetActive(false);
            }

            // Child 0 is the background, so the cards 0 to 2 are the children 1 to 3.
            bar.AddComponent<LoadoutUI>().loadoutCards = [bar.GetChild(1), bar.GetChild(2), bar.GetChild(3)];
        }).GetComponent<LoadoutUI>()!;

        // Each index equals the position in this array, and AddSkin makes the weapons in the same
        // order. Both skins point at these same objects, so a test that changes maxAmmo or
        // fireRate here changes the gun in hand. They must exist before the player is built.
        Definitions =
        [
            new WeaponData { name = "Pistol", weaponName = "Pistol", index = 0, maxAmmo = 10, fireRate = 0.25f, timeToAim = 0.5f, reloadTime = 1f },
            new WeaponData { name = "Rifle", weaponName = "Rifle", index = 1, maxAmmo = 10, fireRate = 0.25f, timeToAim = 0.5f, reloadTime = 1f },
            new WeaponData { name = "Shotgun", weaponName = "Shotgun", index = 2, maxAmmo = 2, fireRate = 0.25f, timeToAim = 0.5f, reloadTime = 0.5f },
        ];

        var start = Runtime.CreateObject("Start");
        start.Transform.Position = StartPoint;
        PlayerObject = Runtime.Build("Player", null, obj =>
        {
            // The fire control comes first, as in the gameplay scene.
            obj.AddComponent<PlayerShoot>();
            obj.AddComponent<AudioSource>();
            var skins = new SceneObject[2];
            for (var s = 0; s < skins.Length; s++)
            {
                skins[s] = AddSkin(obj, $"Skin {s}");
            }

            var health = Runtime.CreateObject("Health Bar", obj.Transform);
            var bar = health.AddComponent<Image>();
            var healthUI = health.AddComponent<HealthUI>();
            healthUI.healthBar = bar;
            // A root object, not a child of the player, so it stays active and its state can still
            // be read after a killing hit deactivates the player.
            var hurt = Runtime.CreateObject("Hurt Overlay");
            var overlay = hurt.AddComponent<Image>();
            hurt.AddComponent<Animator>().Controller = AnimatorController.Create("Hurt")
                .AddState("Clear", 1f, loop: true).AddState(Player.HurtStateName, 0.5f).Build();

            var player = obj.AddComponent<Player>();
            player.skins = skins;
            player.startPos = start.Transform;
            player.maxHealth = 100f;
            player.moveSpeed = moveSpeed;
            player.healthUI = healthUI;
            player.hurtUI = overlay;
        });
        Player = PlayerObject.GetComponent<Player>()!;
        Shoot = PlayerObject.GetComponent<PlayerShoot>()!;
    }

    public GameRuntime Runtime { get; }

    public EventManager Hub { get; }

    public LevelsManager Levels { get; }

    public EnemyManager Roster { get; }

    public LoadoutUI Loadout { get; }

    public SceneObject Level { get; }

    public WeaponData[] Definitions { get; }

    public SceneObject PlayerObject { get; }

    public Player Player { get; }

    public PlayerShoot Shoot { get; }

    /// <summary>
    /// Run comes first and is the state an animator begins in. The Run bool has no transition, so
    /// setting it alone moves nothing, while Shoot, Crouch and Idle are entered from any state as
    /// soon as their bool is true.
    /// </summary>
    public static AnimatorController SoldierController { get; } = AnimatorController.Create("Soldier")
        .AddBool("Run").AddBool("Idle").AddBool("Shoot").AddBool("Crouch")
        .AddState("Run", 0.8f, loop: true)
        .AddState("Idle", 1f, loop: true)
        .AddState("Shoot", 0.5f, loop: true)
        .AddState("Crouch", 1f, loop: true)
        .AddAnyStateTransition("Shoot", 0.1f, AnimatorCondition.If("Shoot"))
        .AddAnyStateTransition("Crouch", 0.1f, AnimatorCondition.If("Crouch"))
        .AddAnyStateTransition("Idle", 0.1f, AnimatorCondition.If("Idle"))
        .Build();

    /// <summary>
    /// The lock-on state lasts 1 s at speed 1 and is scaled by Speed. For an aiming time of 0.5 s
    /// the speed is 2, so the ring closes in 0.5 s, just as the aiming ends.
    /// </summary>
    public static AnimatorController MarkerController { get; } = AnimatorController.Create("Marker")
        .AddFloat("Speed", 1f)
        .AddState(PlayerShoot.EmptyState, 1f, loop: true)
        .AddState(PlayerShoot.LockTargetState, 1f, speedParameter: "Speed")
        .Build();

    public float Seconds => Runtime.Time.Time;

    /// <summary>
    /// Read from the player on each call, so it is the animator of the skin being worn.
    /// </summary>
    public Animator Anim => Player.anim;

    public bool ColliderOn => Player.col.Enabled;

    /// <summary>
    /// Takes the number of a card, not of a weapon: the shotgun, weapon 2, may well sit on card 1.
    /// </summary>
    public Label AmmoLabel(int card) => Loadout.ButtonsParent[card].FindChild(LoadoutUI.AmmoCountName)!.GetComponent<Label>()!;

    public Weapon Weapon(int index) => Shoot.weapons[index];

    /// <summary>
    /// Each step lasts the fixture's own frame time, so 87 frames at the default 1/60 s make 1.45
    /// s. A count of 0 steps nothing, which lets a caller pass period - 1 for a period of 1.
    /// </summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(_step);
        }
    }

    /// <summary>Steps until the run to cover has ended and fire input is accepted (bounded).</summary>
    public void UntilInCover()
    {
        // Returns at once when input is already accepted. The limit of 1000 steps, about 16.7 s at
        // 1/60 s, turns a run that never ends, as with time stopped, into a failed assertion
        // instead of a hang.
        for (var i = 0; i < 1000 && !Shoot.acceptInput; i++)
        {
            Runtime.Step(_step);
        }

        Assert.True(Shoot.acceptInput, "the run to cover never ended");
    }

    /// <summary>A second level root whose cover point is elsewhere.</summary>
    public SceneObject AddLevel(string name, Vector3 cover)
    {
        var root = Runtime.CreateObject(name);
        // The child's name is the only link to the cover point, as no reference is handed to the
        // player. Player means the type here, since the property is still null when the
        // constructor makes the first level. A new level counts only once the caller puts it in
        // Levels.currentLevel.
        Runtime.CreateObject(Player.CoverPointName, root.Transform).Transform.Position = cover;
        return root;
    }

    /// <summary>An enemy of the roster at <paramref name="position"/>: a collider on its first child tagged "Enemy" and a lock-on marker.</summary>
    public Enemy AddEnemy(Vector3 position, bool exposed)
    {
        Enemy enemy = null!;
        Runtime.Build($"Enemy {Roster.enemies.Count}", null, obj =>
        {
            obj.Transform.Position = position;
            enemy = obj.AddComponent<Enemy>();

            // Only what the player reads of an enemy is wanted here; its own behaviour stays off.
            enemy.Enabled = false;
            var body = Runtime.CreateObject("Body", obj.Transform);
            body.Tag = "Enemy";
            enemy.col = body.AddComponent<CapsuleCollider>();
            enemy.col.Enabled = exposed;
            enemy.currentTargetUIAnim = Runtime.CreateObject("Marker", obj.Transform).AddComponent<Animator>();
            enemy.currentTargetUIAnim.Controller = MarkerController;
        });
        // Taken before the add, so the index equals the enemy's place in the list: 0 for the
        // first. The order of the calls matters, because target choice depends on roster order.
        enemy.enemyIndex = Roster.enemies.Count;
        Roster.enemies.Add(enemy);
        return enemy;
    }

    public void Dispose() => Runtime.Dispose();

    private SceneObject AddSkin(SceneObject player, string name)
    {
        var skin = Runtime.CreateObject(name, player.Transform);
        skin.Tag = "Player";
        skin.AddComponent<CapsuleCollider>();
        skin.AddComponent<Animator>().Controller = SoldierController;
        var weaponsParent = Runtime.CreateObject("Weapons", skin.Transform);
        skin.AddComponent<PlayerMesh>().weaponsParent = weaponsParent;
        // One model per definition, with the model's own transform standing in for all three spawn
        // points, so shots need no further objects.
        foreach (var data in Definitions)
        {
            var model = Runtime.CreateObject(data.weaponName, weaponsParent.Transform);
            var weapon = model.AddComponent<Weapon>();
            weapon.weaponData = data;
            weapon.bulletSpawnPoint = model.Transform;
            weapon.bulletShellSpawnPoint = model.Transform;
            weapon.flareSpawnPoint = model.Transform;
        }

        return skin;
    }

    private sealed class StopsTimeOnFirstFrame : Component
    {
        /// <summary>
        /// Frames still step at a time scale of 0 but game time stands still, until a test sets the
        /// scale back to 1.
        /// </summary>
        protected override void Start() => Time.TimeScale = 0f;
    }
}
