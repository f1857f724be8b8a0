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
using Hunker.Game.Visuals;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The fight's characters and effects as templates, built from content/characters.json and weapons.json: the
/// player's skins, the enemy, a model of every gun, the pooled bullet tracer, muzzle flare and shell case, and
/// the hurt overlay.
/// </summary>
/// <remarks>
/// Where shots leave is fixed in each character's own frame: a weapon's bullet, flare and shell points sit under
/// the character's <see cref="AimPointsName"/> object, where the firing pose puts that gun's muzzle and port.
/// The pose is only drawn, so a shot fired in the frame a character stands up goes where the game means it to.
/// </remarks>
public static class CharacterTemplates
{
    /// <summary>Name of the object under a character that holds the weapons' muzzle, flare and shell points.</summary>
    public const string AimPointsName = "Aim Points";

    /// <summary>Name of an enemy's first child, which carries its collider and the tag "Enemy".</summary>
    public const string HitboxName = "Hitbox";

    /// <summary>Name of an enemy's world-space canvas (health bar and lock-on marker).</summary>
    public const string OverheadName = "Overhead UI";

    /// <summary>Name of the health bar on an enemy's canvas (it carries the <see cref="HealthUI"/>).</summary>
    public const string HealthBarName = "Health Bar";

    /// <summary>Name of the lock-on marker on an enemy's canvas (it carries the marker's animator).</summary>
    public const string MarkerName = "Target Marker";

    /// <summary>Name of the hurt overlay image.</summary>
    public const string HurtOverlayName = "Hurt Overlay";

    /// <summary>Radius of a standing character's collider.</summary>
    public const float ColliderRadius = 0.32f;

    private const float FlareAhead = 0.04f;

    private static readonly Color EnemyHealthColor = new(0.9f, 0.22f, 0.18f);

    private static readonly Color HurtColor = new(0.82f, 0.04f, 0.02f);

    /// <summary>
    /// Builds one skin per look of content/characters.json as direct children of <paramref name="player"/>, in
    /// order, and returns them (the player's skins). Each skin is tagged "Player" and carries a capsule collider,
    /// the soldier's animator, a <see cref="PlayerMesh"/> whose "weaponsParent" holds a model of every weapon in
    /// index order (child i has a <see cref="Weapon"/> with <paramref name="weapons"/>[i]; only weapon 0 starts
    /// shown) and a <see cref="CharacterRig"/>.
    /// </summary>
    /// <exception cref="Engine.Content.ContentException">characters.json is missing or wrong.</exception>
    public static SceneObject[] AddPlayerSkins(GameRuntime runtime, SceneObject player, IReadOnlyList<WeaponData> weapons)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(weapons);
        var catalog = CharacterCatalog.Load(runtime.Resources);
        var controller = CharacterControllers.Soldier();
        var skins = new SceneObject[catalog.Skins.Count];
        for (var i = 0; i < skins.Length; i++)
        {
            skins[i] = AddSkin(player, catalog.Skins[i], catalog, weapons, controller, armed: true);
        }

        return skins;
    }

    /// <summary>
    /// Builds the same skins as <see cref="AddPlayerSkins"/> as direct children of <paramref name="parent"/>, in
    /// order, for showing rather than fighting (the menu's preview), and returns them. Each skin has the soldier's
    /// animator already standing idle ("Idle" true, in the "Idle" state), a <see cref="PlayerMesh"/> whose
    /// "weaponsParent" holds a model of every weapon in index order (only weapon 0 starts shown) and a
    /// <see cref="CharacterRig"/> that holds whichever gun is shown. Nothing of the fight is built: no tag, no
    /// collider, no <see cref="Weapon"/> and no aim points, so a preview never touches the weapons' shared state
    /// and is never hit or found as the player.
    /// </summary>
    /// <exception cref="Engine.Content.ContentException">characters.json is missing or wrong.</exception>
    public static SceneObject[] AddShowcaseSkins(GameRuntime runtime, SceneObject parent, IReadOnlyList<WeaponData> weapons)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(weapons);
        var catalog = CharacterCatalog.Load(runtime.Resources);
        var controller = CharacterControllers.Soldier();
        var skins = new SceneObject[catalog.Skins.Count];
        for (var i = 0; i < skins.Length; i++)
        {
            skins[i] = AddSkin(parent, catalog.Skins[i], catalog, weapons, controller, armed: false);
        }

        return skins;
    }

    /// <summary>
    /// The enemy: a root with the <see cref="Game.Enemies.Enemy"/> (numbers from characters.json), a kinematic rigid body, a
    /// navigation agent, an audio source, the soldier's animator and a <see cref="CharacterRig"/>; its first child
    /// <see cref="HitboxName"/> tagged "Enemy" with the capsule collider; the body with its gun; and a world-space
    /// canvas that faces the camera, carrying the health bar (<see cref="HealthUI"/> with a filled image) and the
    /// lock-on marker (its own animator with "Lock Target", "Empty" and "Speed"); and last a <see cref="HitReaction"/>
    /// that flinches and flashes the body at a hit and shows the hit feedback at the marker. The look is read when
    /// a copy is made, from the content of the runtime the copy lives in.
    /// </summary>
    public static ObjectTemplate Enemy(IReadOnlyList<WeaponData> weapons) => Enemy(weapons, 0);

    /// <summary>The enemy of kind <paramref name="kind"/> (an index into characters.json's enemies), built as <see cref="Enemy(IReadOnlyList{WeaponData})"/> builds the first.</summary>
    public static ObjectTemplate Enemy(IReadOnlyList<WeaponData> weapons, int kind)
    {
        ArgumentNullException.ThrowIfNull(weapons);
        ArgumentOutOfRangeException.ThrowIfNegative(kind);
        var soldier = CharacterControllers.Soldier();
        var marker = CharacterControllers.LockOnMarker();
        return new ObjectTemplate("Enemy", root => BuildEnemy(root, weapons, soldier, marker, kind));
    }

    /// <summary>A bullet: tagged "Bullet", a <see cref="Combat.Bullet"/> that lives 2 s, drawn as a short bright tracer (red and thicker when it flies at the player).</summary>
    public static ObjectTemplate Bullet() => new("Bullet", root =>
    {
        root.Tag = Pool.BulletTag;
        root.Layer = Layers.IgnoreRaycast;
        root.AddComponent<Bullet>().maxLifeTime = 2f;
        SoldierModel.Piece(root, PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.028f, 0.028f, 0.75f), new Color(1f, 0.96f, 0.72f), lit: false);
        SoldierModel.Piece(root, PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.07f, 0.07f, 0.9f), new Color(1f, 0.72f, 0.28f, 0.4f), lit: false);
        root.AddComponent<TracerTail>().length = 0.9f;
    });

    /// <summary>A muzzle flare: tagged "Muzzle Flare", a bright burst that shows for 0.05 s and then deactivates its own object.</summary>
    public static ObjectTemplate MuzzleFlare() => new("Muzzle Flare", root =>
    {
        root.Tag = Pool.MuzzleFlareTag;
        root.Layer = Layers.IgnoreRaycast;
        var hot = new Color(1f, 0.95f, 0.7f);
        var glow = new Color(1f, 0.62f, 0.18f, 0.6f);
        SoldierModel.Piece(root, PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), hot, lit: false);
        SoldierModel.Piece(root, PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), glow, lit: false);
        SoldierModel.Piece(root, PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.3f, 0.035f, 0.035f), glow with { A = 0.85f }, lit: false);
        SoldierModel.Piece(root, PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.035f, 0.26f, 0.035f), glow with { A = 0.85f }, lit: false);
        SoldierModel.Piece(root, PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.035f, 0.035f, 0.34f), glow with { A = 0.85f }, lit: false);
        root.AddComponent<PooledEffect>().duration = 0.05f;
    });

    /// <summary>
    /// A shell case: tagged "Bullet Shell", a brass case with a rigid body that is thrown out to the side at each
    /// activation, bounces on the ground and deactivates its own object after 1 s. It is on the layer rays ignore,
    /// so no bullet ever stops on it.
    /// </summary>
    public static ObjectTemplate ShellCase() => new("Bullet Shell", root =>
    {
        root.Tag = Pool.BulletShellTag;
        root.Layer = Layers.IgnoreRaycast;
        SoldierModel.Piece(root, PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.028f, 0.075f, 0.028f), new Color(0.86f, 0.66f, 0.26f));
        root.AddComponent<SphereCollider>().Radius = 0.02f;
        var body = root.AddComponent<Rigidbody>();
        body.Bounciness = 0.35f;
        body.Friction = 0.5f;
        root.AddComponent<ShellEject>();
        root.AddComponent<PooledEffect>().duration = 1f;
    });

    /// <summary>
    /// The pool's list: bullets, shell cases and muzzle flares with the copies made in advance, enough for the SMG's
    /// stream (a bullet lives up to 2 s, a shell 1 s) beside a group's bursts, so a fight makes no copy of its own.
    /// </summary>
    public static List<PoolItem> PoolItems() =>
    [
        new PoolItem { template = Bullet(), amount = 96 },
        new PoolItem { template = ShellCase(), amount = 40 },
        new PoolItem { template = MuzzleFlare(), amount = 16 },
    ];

    /// <summary>
    /// The hurt overlay (the player's hurt image) over the whole of <paramref name="canvas"/>: invisible until its
    /// animator plays "Fade Out", which flashes a faint red wash and a red glow round the screen's edge that fade
    /// away. It never takes the pointer. Add it before the canvas's other widgets so they are drawn over it.
    /// </summary>
    public static Image AddHurtOverlay(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rect = UiKit.Stretch(canvas.Transform, HurtOverlayName);
        var wash = UiKit.Panel(rect, HurtColor.WithAlpha(0.1f), cornerRadius: 0f, takesPointer: false);

        // Frames of growing width, each faint: where they overlap, at the very edge, the red is deepest.
        for (var i = 1; i <= 5; i++)
        {
            var frame = UiKit.Panel(UiKit.Stretch(rect.Owner.Transform, "Hurt Edge"), Color.Clear, cornerRadius: 0f, takesPointer: false);
            frame.OutlineColor = HurtColor.WithAlpha(0.19f);
            frame.OutlineWidth = 22f * i;
        }

        rect.Owner.AddComponent<Animator>().Controller = CharacterControllers.HurtOverlay();
        rect.Owner.AddComponent<HurtOverlayView>();
        return wash;
    }

    // A skin under `parent`. Armed, it is the player's (tag, collider, weapons with their aim points); unarmed,
    // only the model with its guns, standing idle.
    private static SceneObject AddSkin(SceneObject parent, CharacterLook look, CharacterCatalog catalog, IReadOnlyList<WeaponData> weapons, AnimatorController controller, bool armed)
    {
        var skin = parent.Runtime.CreateObject(look.Name, parent.Transform);
        if (armed)
        {
            skin.Tag = Combat.Bullet.PlayerTag;
        }

        var animator = Character(skin, look, controller, out var gun, out var proportions, collider: armed);
        skin.AddComponent<PlayerMesh>().weaponsParent = gun;
        var aim = armed ? SoldierModel.Joint(skin.Transform, AimPointsName, Vector3.Zero) : null;
        var holds = new GunHold[weapons.Count];
        for (var i = 0; i < weapons.Count; i++)
        {
            var gunLook = catalog.GunFor(weapons[i]);
            var model = aim is null ? GunBody(gun, weapons[i], gunLook, out holds[i], out _, out _) : GunModel(gun, aim, weapons[i], gunLook, proportions, 0f, out holds[i]);
            model.SetActive(i == 0);
        }

        if (!armed)
        {
            animator.SetBool(CharacterControllers.Idle, true);
            animator.Play(CharacterControllers.Idle);
        }

        AddRig(skin, animator, proportions, holds);
        return skin;
    }

    private static void BuildEnemy(SceneObject root, IReadOnlyList<WeaponData> weapons, AnimatorController soldier, AnimatorController markerController, int kind)
    {
        var catalog = CharacterCatalog.Load(root.Runtime.Resources);
        var definition = catalog.Enemies[Math.Min(kind, catalog.Enemies.Count - 1)];
        var look = definition.Look;

        // The first child carries the collider and the tag, so a bullet finds the enemy through its parent.
        var hitbox = SoldierModel.Joint(root.Transform, HitboxName, Vector3.Zero);
        hitbox.Tag = Combat.Bullet.EnemyTag;
        AddCollider(hitbox, look);

        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.GetComponent<Rigidbody>()!.UseGravity = false;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = definition.RunSpeed;
        agent.Acceleration = 14f;
        agent.AngularSpeed = 720f;
        agent.StoppingDistance = 0.1f;
        agent.UpdateRotation = true;
        root.AddComponent<AudioSource>();

        var animator = Character(root, look, soldier, out var gun, out var proportions, collider: false);
        var aim = SoldierModel.Joint(root.Transform, AimPointsName, Vector3.Zero);
        var data = FindWeapon(weapons, definition.Weapon);
        var model = GunModel(gun, aim, data, catalog.GunFor(data), proportions, definition.AimDrop, out var hold);
        var weapon = model.GetComponent<Weapon>()!;

        var (health, markerAnimator) = AddOverhead(root, proportions, markerController);

        // An enemy's rig poses only while seen, and less often far away: the big fields hold thousands.
        AddRig(root, animator, proportions, [hold]).throttled = true;
        var enemy = root.AddComponent<Enemy>();
        enemy.anim = animator;
        enemy.weapon = weapon;
        enemy.weapons = [weapon];
        enemy.healthUI = health;
        enemy.currentTargetUIAnim = markerAnimator;
        enemy.maxHealth = definition.MaxHealth;
        enemy.shotsPerRound = definition.ShotsPerRound;
        enemy.timeBtwAttacks = definition.TimeBtwAttacks;
        enemy.col = hitbox.GetComponent<CapsuleCollider>()!;

        // After the rig, so a flinch tips the body it has posed.
        var reaction = root.AddComponent<HitReaction>();
        reaction.enemy = enemy;
        reaction.ring = markerAnimator.Transform;
    }

    // The soldier's animator and body (and, for a skin, its collider) on `obj`.
    private static Animator Character(SceneObject obj, CharacterLook look, AnimatorController controller, out SceneObject gun, out RigProportions proportions, bool collider = true)
    {
        if (collider)
        {
            AddCollider(obj, look);
        }

        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        (gun, proportions) = SoldierModel.Build(obj.Transform, look);
        return animator;
    }

    private static void AddCollider(SceneObject obj, CharacterLook look)
    {
        var height = 1.8f * look.Height;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = ColliderRadius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height / 2f, 0f);
    }

    // Added after the body is built, so the rig finds its parts even when it wakes at once.
    private static CharacterRig AddRig(SceneObject obj, Animator animator, RigProportions proportions, GunHold[] holds)
    {
        var rig = obj.AddComponent<CharacterRig>();
        rig.animator = animator;
        rig.proportions = proportions;
        rig.holds = holds;
        rig.Bind();
        return rig;
    }

    // A gun model under the gun parent with its Weapon, whose muzzle, flare and shell points sit under `aim`
    // where the firing pose holds this gun; the muzzle turned down by `drop` degrees.
    private static SceneObject GunModel(SceneObject gun, SceneObject aim, WeaponData data, GunLook look, RigProportions proportions, float drop, out GunHold hold)
    {
        var model = GunBody(gun, data, look, out hold, out var muzzle, out var port);
        var extended = hold.Extended;
        var grip = proportions.ShootGrip(extended);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, drop * (MathF.PI / 180f));
        var bullet = SoldierModel.Joint(aim.Transform, data.name + " Muzzle", grip + muzzle);
        bullet.Transform.LocalRotation = pitch;
        var flare = SoldierModel.Joint(aim.Transform, data.name + " Flare", grip + muzzle + new Vector3(0f, 0f, FlareAhead));
        var shell = SoldierModel.Joint(aim.Transform, data.name + " Shell", grip + port);

        var weapon = model.AddComponent<Weapon>();
        weapon.weaponData = data;
        weapon.bulletSpawnPoint = bullet.Transform;
        weapon.flareSpawnPoint = flare.Transform;
        weapon.bulletShellSpawnPoint = shell.Transform;
        return model;
    }

    // The gun's model alone under the gun parent, named after its definition, and how it is held.
    private static SceneObject GunBody(SceneObject gun, WeaponData data, GunLook look, out GunHold hold, out Vector3 muzzle, out Vector3 port)
    {
        var model = SoldierModel.Joint(gun.Transform, data.name, Vector3.Zero);
        (muzzle, port, var extended) = GunModels.Build(model, look);
        SoldierModel.Joint(model.Transform, Weapon.MuzzleTipName, muzzle);
        hold = new GunHold(model.FindChild(GunModels.SupportName)?.Transform, extended);
        return model;
    }

    // The world-space canvas over the enemy: the health bar above the head, the lock-on marker on the chest.
    private static (HealthUI Health, Animator Marker) AddOverhead(SceneObject root, RigProportions proportions, AnimatorController markerController)
    {
        var canvasObj = SoldierModel.Joint(root.Transform, OverheadName, new Vector3(0f, proportions.HipHeight + (proportions.TorsoLength * 0.55f), 0f));
        canvasObj.Layer = Layers.UI;
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerPixel = 0.01f;
        canvasObj.AddComponent<RectTransform>().SizeDelta = new Vector2(160f, 240f);
        canvasObj.AddComponent<UIFaceCamera>();

        var barRect = UiKit.Rect(canvasObj.Transform, HealthBarName, new Vector2(0.5f), new Vector2(0f, 108f), new Vector2(104f, 15f));
        var back = UiKit.Panel(barRect, new Color(0.08f, 0.08f, 0.1f, 0.78f), cornerRadius: 7f, takesPointer: false);
        back.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
        back.OutlineWidth = 2f;
        var fillRect = UiKit.Stretch(barRect.Owner.Transform, "Health Fill");
        fillRect.OffsetMin = new Vector2(3f, 3f);
        fillRect.OffsetMax = new Vector2(-3f, -3f);
        var fill = UiKit.Panel(fillRect, EnemyHealthColor, cornerRadius: 4f, takesPointer: false);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 1f;
        var health = barRect.Owner.AddComponent<HealthUI>();
        health.healthBar = fill;

        var markerRect = UiKit.Rect(canvasObj.Transform, MarkerName, new Vector2(0.5f), Vector2.Zero, new Vector2(74f, 74f));
        var ring = UiKit.Panel(UiKit.Stretch(markerRect.Owner.Transform, "Ring"), Color.Clear, cornerRadius: 37f, takesPointer: false);
        ring.OutlineColor = Color.White;
        ring.OutlineWidth = 5f;
        Tick(markerRect, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(6f, 20f));
        Tick(markerRect, new Vector2(0.5f, 0f), new Vector2(0f, -10f), new Vector2(6f, 20f));
        Tick(markerRect, new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(20f, 6f));
        Tick(markerRect, new Vector2(1f, 0.5f), new Vector2(10f, 0f), new Vector2(20f, 6f));
        var markerAnimator = markerRect.Owner.AddComponent<Animator>();
        markerAnimator.Controller = markerController;
        markerRect.Owner.AddComponent<LockOnMarkerView>().animator = markerAnimator;
        return (health, markerAnimator);
    }

    private static void Tick(RectTransform marker, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var tick = UiKit.Rect(marker.Owner.Transform, "Tick", anchor, position, size);
        tick.Pivot = new Vector2(0.5f);
        UiKit.Panel(tick, Color.White, cornerRadius: 2f, takesPointer: false);
    }

    private static WeaponData FindWeapon(IReadOnlyList<WeaponData> weapons, string asset)
    {
        foreach (var weapon in weapons)
        {
            if (string.Equals(weapon.name, asset, StringComparison.Ordinal))
            {
                return weapon;
            }
        }

        throw new Engine.Content.ContentException(CharacterCatalog.ResourcePath + ".json", "enemies.weapon", $"names no weapon of the list the enemy was made with ('{asset}')");
    }
}
