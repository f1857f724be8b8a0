using Hunker.Game.Tests.Support;
using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;

namespace Hunker.Game.Tests.Combat;

/// <summary>
/// A headless range for weapons and bullets: a seeded runtime and a pool of bullets, shell cases and muzzle
/// flares (each optional), plus helpers that put up guns, walls and real characters to shoot at.
/// </summary>
internal sealed class WeaponFixture : IDisposable
{
    public const float Step = 1f / 60f;

    public const ulong Seed = 7;

    public const float FlareSeconds = 0.05f;

    public const float ShellSeconds = 0.5f;

    public WeaponFixture(int bullets = 3, bool shells = true, bool flares = true, float maxLifeTime = 2f)
    {
        GameInstances.ResetAll();
        Runtime = new GameRuntime(new RuntimeOptions { Seed = Seed, ThrowOnErrors = true });
        var items = new List<PoolItem>();
        if (bullets >= 0)
        {
            items.Add(new PoolItem { template = BulletTemplate(maxLifeTime), amount = bullets });
        }

        if (shells)
        {
            items.Add(new PoolItem { template = EffectTemplate("Shell", Pool.BulletShellTag, ShellSeconds, new Vector3(1.5f, 2f, 0f), 9.81f), amount = 2 });
        }

        if (flares)
        {
            items.Add(new PoolItem { template = EffectTemplate("Flare", Pool.MuzzleFlareTag, FlareSeconds, Vector3.Zero, 0f), amount = 2 });
        }

        Pool = Runtime.Build("Pool", null, o => o.AddComponent<Pool>().items = items).GetComponent<Pool>()!;
        Frames(1);
    }

    public GameRuntime Runtime { get; }

    public Pool Pool { get; }

    public static ObjectTemplate BulletTemplate(float maxLifeTime) => new("Bullet", root =>
    {
        root.Tag = Pool.BulletTag;
        root.AddComponent<Bullet>().maxLifeTime = maxLifeTime;
    });

    public static ObjectTemplate EffectTemplate(string name, string tag, float seconds, Vector3 velocity, float gravity) => new(name, root =>
    {
        root.Tag = tag;
        var effect = root.AddComponent<PooledEffect>();
        effect.duration = seconds;
        effect.velocity = velocity;
        effect.gravity = gravity;
    });

    public static WeaponData Data(string weaponName = "Rifle", float spread = 0f) => new()
    {
        name = weaponName + " Asset",
        weaponName = weaponName,
        bulletSpeed = 50f,
        fireRate = 0.2f,
        bulletSpread = spread,
        timeToAim = 0.4f,
        damage = 30f,
        maxAmmo = 10,
    };

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(Step);
        }
    }

    /// <summary>A gun whose muzzle is at <paramref name="muzzle"/> with <paramref name="rotation"/>; shells and flares come out beside it.</summary>
    public Weapon Gun(WeaponData data, Vector3 muzzle, Quaternion rotation)
    {
        var gun = Runtime.CreateObject(data.weaponName).AddComponent<Weapon>();
        gun.weaponData = data;
        gun.bulletSpawnPoint = Point("Muzzle", gun.Owner, muzzle, rotation);
        gun.bulletShellSpawnPoint = Point("Shell Port", gun.Owner, muzzle + new Vector3(0.1f, 0.05f, -0.3f), rotation);
        gun.flareSpawnPoint = Point("Flare Point", gun.Owner, muzzle + new Vector3(0f, 0f, 0.05f), rotation);
        return gun;
    }

    /// <summary>A box at <paramref name="center"/> on <paramref name="layer"/>.</summary>
    public BoxCollider Wall(Vector3 center, Vector3 size, int layer = Layers.Default)
    {
        var wall = Runtime.CreateObject("Wall");
        wall.Layer = layer;
        wall.Transform.Position = center;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A free bullet from the pool, sent from <paramref name="from"/> along <paramref name="heading"/>.</summary>
    public Bullet Fire(Vector3 from, Vector3 heading, float speed, float damage = 30f)
    {
        var bullet = Pool.Get(Pool.BulletTag)!.GetComponent<Bullet>()!;
        bullet.speed = speed;
        bullet.damageAmount = damage;
        bullet.Transform.SetPositionAndRotation(from, Hunker.Engine.Maths.VectorMath.LookRotation(heading, Vector3.UnitY));
        bullet.Owner.SetActive(true);
        return bullet;
    }

    /// <summary>The copies of the pool with <paramref name="tag"/> that are in use, in creation order.</summary>
    public List<SceneObject> InUse(string tag) => Pool.pooledItems.FindAll(c => c.ActiveSelf && c.CompareTag(tag));

    /// <summary>
    /// The real player standing at <paramref name="position"/>, exposed: his fire control beside him and one
    /// skin, tagged "Player", with the collider, as a direct child. His first frame has run (full health).
    /// </summary>
    public Player SpawnPlayer(Vector3 position)
    {
        var obj = Runtime.Build("Player", null, o =>
        {
            o.AddComponent<PlayerShoot>();
            var player = o.AddComponent<Player>();
            var skin = Runtime.CreateObject("Skin", o.Transform);
            skin.Tag = Bullet.PlayerTag;
            skin.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
            player.skins = [skin];
        });
        obj.Transform.Position = position;
        Frames(1);
        return obj.GetComponent<Player>()!;
    }

    /// <summary>
    /// A real enemy standing at <paramref name="position"/> on a one-point roster, with its collider on its
    /// first child tagged "Enemy". Its first frame has run (full health).
    /// </summary>
    public Enemy SpawnEnemy(Vector3 position, float maxHealth = 100f)
    {
        // A roster that is never woken: it holds the enemy and its cover point without spawning anything.
        var rosterObject = Runtime.CreateObject("Roster");
        rosterObject.SetActive(false);
        var roster = rosterObject.AddComponent<EnemyManager>();
        EnemyManager.Instance = roster;
        roster.coverPositions.Add(new CoverPositions { coverTransform = Point("Cover", rosterObject, position + new Vector3(0f, 0f, 3f), Quaternion.Identity) });

        var root = Runtime.Build("Enemy", null, o =>
        {
            var enemy = o.AddComponent<Enemy>();
            o.Transform.Position = position;
            var body = Runtime.CreateObject("Body", o.Transform);
            body.Tag = Bullet.EnemyTag;
            var col = body.AddComponent<CapsuleCollider>();
            col.Center = new Vector3(0f, 1f, 0f);
            var bar = Runtime.CreateObject("Health Bar", o.Transform);
            enemy.healthUI = bar.AddComponent<HealthUI>();
            enemy.healthUI.healthBar = bar.AddComponent<Image>();
            enemy.currentTargetUIAnim = Runtime.CreateObject("Marker", o.Transform).AddComponent<Animator>();
            enemy.anim = o.AddComponent<Animator>();
            enemy.weapon = Runtime.CreateObject("Gun", o.Transform).AddComponent<Weapon>();
            enemy.weapon.weaponData = Data();
            enemy.col = col;
            enemy.maxHealth = maxHealth;
        });
        var built = root.GetComponent<Enemy>()!;
        roster.enemies.Add(built);
        Frames(1);
        return built;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameInstances.ResetAll();
    }

    private Transform Point(string name, SceneObject parent, Vector3 position, Quaternion rotation)
    {
        var point = Runtime.CreateObject(name, parent.Transform).Transform;
        point.SetPositionAndRotation(position, rotation);
        return point;
    }
}
