/*
 * Builds a complete fight in code and steps it for the enemy tests. The constructor works in
 * dependency order: hub, camera, pool and navigation surface first, then the levels and their
 * manager, the player, the HUD, and last the enemy manager with its template. The game keeps
 * shared instances outside the runtime, so they are reset before building and after disposal, and
 * two fixtures must not be in use at once. The fixture advances game time only through Frames and
 * Until, both by FrameStep.
 */
using Hunker.Game.Tests.Support;
using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Audio;
using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;

namespace Hunker.Game.Tests.Enemies;

/// <summary>
/// A small hand-built fight: a hub, a floor with a walkable surface, one level root per entry of
/// <c>coverCounts</c> (each with its "Cover Positions"), the levels manager, a player who runs to his cover,
/// a HUD label and the enemy roster with a simple enemy template. The empty pool means an enemy's shot
/// takes no bullet, so the random source is drawn only by the enemies' own decisions.
/// </summary>
internal sealed class EnemyFixture : IDisposable
{
    public const float Step = 1f / 60f;

    public static readonly Vector3 SpawnPoint = new(0f, 0f, 30f);

    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);

    /// <summary>
    /// The seed comes first and the rest are cover counts, one per level: (7, 5) means seed 7 and
    /// one level with five points, while (7, 5, 3) adds a second level with three.
    /// </summary>
    public EnemyFixture(ulong seed = 1, params int[] coverCounts)
    {
        // With no counts given there is still one level, with two cover points.
        if (coverCounts.Length == 0)
        {
            coverCounts = [2];
        }

        // Clears what an earlier test may have left behind, and has to come before any component
        // below is created.
        GameInstances.ResetAll();
        // ThrowOnErrors lets an error inside game code fail the test that caused it.
        Runtime = new GameRuntime(new RuntimeOptions { Seed = seed, ThrowOnErrors = true });
        var runtime = Runtime;

        Hub = runtime.CreateObject("Hub").AddComponent<EventManager>();
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 3f, -10f);
        Camera = camera.AddComponent<Camera>();
        runtime.CreateObject("Pool").AddComponent<Pool>();

        var surface = runtime.CreateObject("Navigation").AddComponent<NavSurface>();
        surface.Settings = new NavBuildSettings { CellSize = 0.2f, AgentRadius = 0.4f, AgentHeight = 2f };

        var levelsParent = runtime.CreateObject("Levels");
        var records = new List<Level>();
        for (var l = 0; l < coverCounts.Length; l++)
        {
            // The list order gives the level order, and BuildLevel names the roots from 1.
            records.Add(new Level { obj = BuildLevel(levelsParent.Transform, l, coverCounts[l]), time = 60 });
        }

        Levels = runtime.Build("Levels Manager", null, o =>
        {
            var m = o.AddComponent<LevelsManager>();
            m.surface = surface;
            m.levelsParent = levelsParent;
            m.levelsData = records;
        }).GetComponent<LevelsManager>()!;

        Player = BuildPlayer();

        var hud = runtime.CreateObject("HUD");
        EnemyCountLabel = runtime.CreateObject("Enemy Count", hud.Transform).AddComponent<Label>();
        hud.AddComponent<UIManager>().enemyCountText = EnemyCountLabel;

        EnemyParent = runtime.CreateObject("Enemies").Transform;
        var spawn = runtime.CreateObject("Enemy Spawn Pos");
        spawn.Transform.Position = SpawnPoint;
        // A half turn about the vertical axis points local +Z toward -Z, from the spawn at Z = 30
        // to the player's side at Z = -6.
        spawn.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        SpawnPos = spawn.Transform;
        Manager = runtime.Build("Enemy Manager", null, o =>
        {
            var m = o.AddComponent<EnemyManager>();
            m.enemyTemplate = EnemyTemplate();
            m.enemyParent = EnemyParent;
            m.enemySpawnPos = SpawnPos;
        }).GetComponent<EnemyManager>()!;
    }

    public GameRuntime Runtime { get; }

    public EventManager Hub { get; }

    public Camera Camera { get; }

    public LevelsManager Levels { get; }

    public Player Player { get; }

    public Label EnemyCountLabel { get; }

    public Transform EnemyParent { get; }

    public Transform SpawnPos { get; }

    public EnemyManager Manager { get; }

    /// <summary>Shots per burst of every enemy (middle of the range).</summary>
    public const int ShotsPerRound = 5;

    /// <summary>Seconds between the shots of a burst.</summary>
    public const float FireRate = 0.25f;

    /// <summary>Longest idle wait of every enemy.</summary>
    public const float TimeBtwAttacks = 4f;

    public const float MaxHealth = 100f;

    public float Time => Runtime.Time.Time;

    /// <summary>The length of every frame the fixture steps (1/60 s unless a test sets another frame rate).</summary>
    public float FrameStep { get; init; } = Step;

    /// <summary>Position of cover point <paramref name="index"/> of every level; never the origin.</summary>
    public static Vector3 CoverPoint(int index) => new(-8f + (4f * index), 0f, 20f + (index % 2));

    /// <summary>
    /// Tests run one frame before they use the roster. On an empty roster UntilAllInCover would be
    /// satisfied at once, and enemies[0] would throw.
    /// </summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(FrameStep);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void Until(Func<bool> condition, float maxSeconds, string what)
    {
        // Rounded up, so the limit is never shorter than asked for. At 60 fps, 3 s is about 180
        // frames.
        var frames = (int)MathF.Ceiling(maxSeconds / FrameStep);
        for (var i = 0; i < frames; i++)
        {
            // Checked before each step, so a condition that already holds costs no frame and the
            // clock still reads the moment it came true.
            if (condition())
            {
                return;
            }

            Runtime.Step(FrameStep);
        }

        // Looks once more after the last step, which the loop itself has not tested.
        Assert.True(condition(), $"Not reached within {maxSeconds} s: {what}");
    }

    /// <summary>Steps until every enemy of the roster has reached its cover point and stands there.</summary>
    public void UntilAllInCover() =>
        Until(() => Manager.enemies.TrueForAll(e => e.CurrentState != EnemyStates.StartState && e.CurrentState != EnemyStates.MovingToCover), 20f, "every enemy in cover");

    public void Dispose()
    {
        // The runtime is shut down first, while the shared instances are still in place.
        Runtime.Dispose();
        GameInstances.ResetAll();
    }

    private SceneObject BuildLevel(Transform parent, int number, int coverCount)
    {
        var runtime = Runtime;
        var root = runtime.CreateObject($"Level {number + 1}", parent);
        var ground = runtime.CreateObject("Ground", root.Transform);
        ground.Layer = Layers.IgnoreRaycast;
        ground.Transform.Position = new Vector3(0f, -0.5f, 15f);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the spawn,
        // cover and start points are. It covers Z from -10 to 40 and X from -12 to 12, which takes
        // in all of them, up to five cover points.
        ground.AddComponent<BoxCollider>().Size = new Vector3(24f, 1f, 50f);
        // Marks the floor as walkable for the navigation surface. Without it the agents would have
        // no ground to path over.
        ground.AddComponent<NavStatic>().Kind = NavStaticKind.Walkable;

        // The parent's name comes from EnemyManager's own constant, so the two must not drift
        // apart. A cover count of zero leaves it without children.
        var covers = runtime.CreateObject(EnemyManager.CoverPositionsName, root.Transform);
        for (var i = 0; i < coverCount; i++)
        {
            // The points step 4 along X and alternate in Z: index 0 is at (-8, 0, 20), index 1 at
            // (-4, 0, 21) and index 2 at (0, 0, 20).
            runtime.CreateObject($"Cover Point {i + 1}", covers.Transform).Transform.Position = CoverPoint(i);
        }

        // Four units ahead of PlayerStart, so the player has a short run before he is in cover.
        runtime.CreateObject(Player.CoverPointName, root.Transform).Transform.Position = new Vector3(0f, 0f, -2f);
        return root;
    }

    private Player BuildPlayer()
    {
        var runtime = Runtime;
        var start = runtime.CreateObject("Player Start");
        start.Transform.Position = PlayerStart;
        var obj = runtime.Build("Player", null, o =>
        {
            // The fire control comes first, as in the gameplay scene.
            o.AddComponent<PlayerShoot>();
            var player = o.AddComponent<Player>();
            var skin = runtime.CreateObject("Skin", o.Transform);
            skin.Tag = "Player";
            skin.AddComponent<CapsuleCollider>();
            skin.AddComponent<Animator>().Controller = PoseController("Player");
            var weapons = runtime.CreateObject("Weapons", skin.Transform);
            skin.AddComponent<PlayerMesh>().weaponsParent = weapons;
            var pistol = runtime.CreateObject("Pistol", weapons.Transform).AddComponent<Weapon>();
            pistol.weaponData = new WeaponData { name = "Pistol", weaponName = "Pistol", fireRate = 0.3f, timeToAim = 0.3f, maxAmmo = 12 };
            // One skin with one weapon under it is the whole choice here.
            player.skins = [skin];
            player.startPos = start.Transform;
        });
        obj.Transform.Position = PlayerStart;
        return obj.GetComponent<Player>()!;
    }

    private ObjectTemplate EnemyTemplate()
    {
        var runtime = Runtime;
        // The controllers and the weapon data are made once, outside the callback, so each enemy
        // is set up from the same objects.
        var controller = PoseController("Enemy");
        var markerController = AnimatorController.Create("Marker").AddFloat("Speed", 1f)
            .AddState("Empty", 1f, loop: true).AddState("Lock Target", 1f, speedParameter: "Speed")
            .SetDefaultState("Empty").Build();
        var data = new WeaponData { name = "Enemy Rifle", weaponName = "Rifle", fireRate = FireRate, maxAmmo = 30 };
        return new ObjectTemplate("Enemy", root =>
        {
            var enemy = root.AddComponent<Enemy>();
            // The agent stops short of the point, inside the distance at which the enemy counts as arrived.
            var agent = root.AddComponent<NavAgent>();
            // The farthest of the first points is about 12.8 units from the spawn. At 5 units a
            // second that takes under 3 s, well inside the time limits the tests set for arrival.
            agent.Speed = 5f;
            agent.StoppingDistance = 1f;
            var body = root.AddComponent<Rigidbody>();
            // While it lives, the enemy is moved by its agent and not by physics. The death test
            // watches for this flag and gravity to switch over.
            body.IsKinematic = true;
            body.UseGravity = false;
            var anim = root.AddComponent<Animator>();
            anim.Controller = controller;
            root.AddComponent<AudioSource>();

            // The collider is on the first child, which is tagged "Enemy".
            var hitBox = runtime.CreateObject("Body", root.Transform);
            hitBox.Tag = "Enemy";
            var col = hitBox.AddComponent<CapsuleCollider>();
            col.Center = new Vector3(0f, 0.9f, 0f);

            // Created after the hit box, so that Body stays the first child.
            var gun = runtime.CreateObject("Rifle", root.Transform).AddComponent<Weapon>();
            gun.weaponData = data;

            var canvas = runtime.CreateObject("Canvas", root.Transform);
            canvas.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
            canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            var bar = runtime.CreateObject("Health Bar", canvas.Transform);
            var health = bar.AddComponent<HealthUI>();
            health.healthBar = bar.AddComponent<Image>();
            var marker = runtime.CreateObject("Marker", canvas.Transform).AddComponent<Animator>();
            marker.Controller = markerController;

            // Wired last, because the fields refer to components on the children made above.
            enemy.anim = anim;
            enemy.col = col;
            enemy.weapon = gun;
            enemy.weapons = [gun];
            enemy.healthUI = health;
            enemy.currentTargetUIAnim = marker;
            enemy.maxHealth = MaxHealth;
            enemy.shotsPerRound = ShotsPerRound;
            enemy.timeBtwAttacks = TimeBtwAttacks;
        });
    }

    /// <summary>
    /// Used for both the player and the enemies. The four pose flags can be set and read but drive
    /// no transition, so the animator stays in Running until the Death trigger moves it to Dying
    /// from whatever state it is in.
    /// </summary>
    private static AnimatorController PoseController(string name) =>
        AnimatorController.Create(name)
            .AddBool("Run").AddBool("Idle").AddBool("Shoot").AddBool("Crouch").AddTrigger("Death")
            .AddState("Running", 0.8f, loop: true).AddState("Standing", 1f, loop: true)
            .AddState("Firing", 0.3f, loop: true).AddState("Crouched", 1f, loop: true).AddState("Dying", 1.2f)
            .SetDefaultState("Running")
            .AddAnyStateTransition("Dying", 0.1f, AnimatorCondition.If("Death"))
            .Build();
}
