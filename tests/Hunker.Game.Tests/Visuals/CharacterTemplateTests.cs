/*
 * Builds the real skins, enemy copies, pooled effects and overlays through CharacterTemplates and
 * checks that they carry the tags, layers, references and timings the game code relies on. Each
 * test gets its objects from the LooksFixture, reads their structure directly or runs frames with
 * _f.Seconds, and then looks at what has changed. The structural tests compare the copies with the
 * same weapon and character catalogues they were built from. The pool tests need one frame between
 * building the Pool and taking items from it, and Fire is their shared way of launching a bullet.
 */
using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Audio;
using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Visuals;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Visuals;

public sealed class CharacterTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one has a runtime of its own,
    /// and Dispose shuts it down.
    /// </summary>
    private readonly LooksFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Each_skin_is_a_tagged_child_of_the_player_holding_every_weapon_in_index_order()
    {
        var (player, skins) = _f.Player();

        Assert.Equal(_f.Catalog.Skins.Count, skins.Length);
        // The count above would also match an empty catalogue, and the loop would then check
        // nothing; this floor rules that out.
        Assert.True(skins.Length >= 4);
        for (var s = 0; s < skins.Length; s++)
        {
            var skin = skins[s];
            Assert.Same(player.Transform, skin.Transform.Parent);
            Assert.Equal("Player", skin.Tag);
            Assert.Equal(Layers.Default, skin.Layer);
            Assert.NotNull(skin.GetComponent<CapsuleCollider>());
            // The first collider found from the skin down, inactive objects included, has to be
            // the skin's own, so a collider on a weapon or limb cannot be picked up in its place.
            Assert.Same(skin.GetComponent<CapsuleCollider>(), skin.GetComponentInChildren<CapsuleCollider>(includeInactive: true));
            Assert.Equal("Soldier", skin.GetComponent<Animator>()!.Controller!.Name);
            Assert.True(skin.GetComponent<CharacterRig>()!.IsBound);

            var guns = skin.GetComponent<PlayerMesh>()!.weaponsParent;
            Assert.Equal(_f.Weapons.Count, guns.ChildCount);
            for (var i = 0; i < guns.ChildCount; i++)
            {
                var weapon = guns.GetChild(i).GetComponent<Weapon>()!;
                Assert.Same(_f.Weapons[i], weapon.weaponData);
                // The child position, the place in the catalogue and the data's own index all
                // agree, so one number can select a weapon in any of the three.
                Assert.Equal(i, weapon.weaponData.index);
                Assert.All([weapon.bulletSpawnPoint, weapon.bulletShellSpawnPoint, weapon.flareSpawnPoint], t => Assert.True(t.IsChildOf(skin.Transform)));
                // Only weapon 0 starts switched on: for i = 0 the expected value is true, for i =
                // 1 and up it is false.
                Assert.Equal(i == 0, guns.GetChild(i).ActiveSelf);
            }
        }
    }

    [Fact]
    public void An_enemy_copy_carries_what_its_behaviour_the_bullets_and_the_fire_control_look_for()
    {
        // The fixture has already disabled the Enemy and NavAgent components on this copy, so no
        // behaviour changes the values before they are read.
        var enemyObj = _f.Enemy();
        var enemy = enemyObj.GetComponent<Enemy>()!;
        var definition = _f.Catalog.Enemy;

        Assert.True(enemyObj.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(enemyObj.GetComponent<NavAgent>());
        Assert.NotNull(enemyObj.GetComponent<AudioSource>());
        Assert.Same(enemyObj.GetComponent<Animator>(), enemy.anim);
        Assert.Equal(definition.MaxHealth, enemy.maxHealth);
        Assert.Equal(definition.ShotsPerRound, enemy.shotsPerRound);
        Assert.True(enemy.timeBtwAttacks >= 3f);

        // A bullet finds the enemy through its collider's parent: the first child, tagged and on the hit layer.
        var first = enemyObj.GetChild(0);
        Assert.Equal("Enemy", first.Tag);
        Assert.Equal(Layers.Default, first.Layer);
        Assert.Same(first.GetComponent<CapsuleCollider>(), enemy.col);
        Assert.True(enemy.col.Enabled);

        Assert.Equal(definition.Weapon, enemy.weapon.weaponData.name);
        // The list holds just the carried weapon, and it is the same object as enemy.weapon, not a
        // second one.
        Assert.Equal([enemy.weapon], enemy.weapons);
        Assert.True(enemy.weapon.Owner.ActiveInHierarchy);

        // The health bar and the marker sit on the copy's first canvas, in the world, facing the camera.
        var canvas = enemyObj.GetComponentInChildren<Canvas>()!;
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
        Assert.NotNull(canvas.Owner.GetComponent<UIFaceCamera>());
        Assert.True(enemy.healthUI.Owner.Transform.IsChildOf(canvas.Transform));
        Assert.Equal(ImageFillMethod.Horizontal, enemy.healthUI.healthBar.FillMethod);
        Assert.True(enemy.currentTargetUIAnim.Owner.Transform.IsChildOf(canvas.Transform));
        // The copy has two animators, one for the body and one for the marker; mixing them up
        // would play the lock-on animation on the soldier.
        Assert.NotSame(enemy.anim, enemy.currentTargetUIAnim);
        Assert.Equal("Lock On Marker", enemy.currentTargetUIAnim.Controller!.Name);

        // Two copies have parts of their own.
        var other = _f.Enemy().GetComponent<Enemy>()!;
        // Different objects here mean that changing one enemy's weapon or health bar leaves the
        // other enemy's alone.
        Assert.NotSame(enemy.weapon, other.weapon);
        Assert.NotSame(enemy.healthUI, other.healthUI);
    }

    [Fact]
    public void Pooled_copies_carry_their_tags_and_the_effects_switch_themselves_off()
    {
        // The items are assigned in the build callback, ahead of the frame run on the next line,
        // after which pooledItems is expected to be filled.
        var pool = _f.Runtime.Build("Pool", null, o => o.AddComponent<Pool>().items = CharacterTemplates.PoolItems()).GetComponent<Pool>()!;
        _f.Seconds(LooksFixture.Step);
        Assert.Contains(pool.pooledItems, c => c.CompareTag(Pool.BulletTag) && c.GetComponent<Bullet>() is not null);

        var flare = pool.Get(Pool.MuzzleFlareTag)!;
        var shell = pool.Get(Pool.BulletShellTag)!;
        var start = new Vector3(0f, 1.4f, 0f);
        // Both effects are placed before they are switched on, so the distance measured later
        // starts from a known point.
        flare.Transform.Position = start;
        shell.Transform.Position = start;
        flare.SetActive(true);
        shell.SetActive(true);

        // About six frames at 60 per second: long enough for the flare to have gone out, while the
        // shell is still in flight and over 0.1 units from its start.
        _f.Seconds(0.1f);
        Assert.False(flare.ActiveSelf);
        Assert.True(shell.ActiveSelf);
        Assert.True(Vector3.Distance(start, shell.Transform.Position) > 0.1f);
        Assert.Equal(Layers.IgnoreRaycast, shell.Layer);

        // By now about 1.1 s have passed since the shell was switched on, which is past its
        // lifetime.
        _f.Seconds(1f);
        Assert.False(shell.ActiveSelf);
    }

    [Fact]
    public void A_bullet_flying_at_the_player_is_drawn_red_longer_and_thicker_and_a_reused_one_flies_as_it_heads()
    {
        var pool = _f.Runtime.Build("Pool", null, o => o.AddComponent<Pool>().items = CharacterTemplates.PoolItems()).GetComponent<Pool>()!;
        _f.Seconds(LooksFixture.Step);

        // A half turn about Y points the bullet's forward from +Z to -Z. No player object exists
        // in this test, so the heading alone has to mark the bullet as incoming.
        var incoming = Fire(pool, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var core = incoming.GetComponent<Engine.Rendering.MeshRenderer>()!;
        Assert.True(incoming.GetComponent<TracerTail>()!.Incoming);
        Assert.True(core.Color.G < 0.9f && core.Size.X > 0.05f, $"incoming fire drawn {core.Color} {core.Size}");
        Assert.True(core.Size.Z > 0.75f, "a longer streak");
        // Returning the copy lets the next Get hand out the same one, with whatever look the
        // incoming flight left on it.
        pool.ReturnToPool(incoming.GetComponent<Bullet>()!);

        // The same copy fired away from the player is the player's plain tracer again.
        var outgoing = Fire(pool, Quaternion.Identity);
        // Since it is the same object, core is still its renderer, and the colour and size read
        // below show whether the red look was undone.
        Assert.Same(incoming, outgoing);
        Assert.False(outgoing.GetComponent<TracerTail>()!.Incoming);
        Assert.True(core.Color.G > 0.9f && core.Size.X < 0.03f, $"outgoing fire drawn {core.Color} {core.Size}");
    }

    [Fact]
    public void The_marker_and_the_hurt_overlay_show_only_while_their_animation_plays()
    {
        var marker = _f.Enemy().GetComponent<Enemy>()!.currentTargetUIAnim;
        var ring = marker.Owner.FindChild("Ring")!.GetComponent<Image>()!;
        // One frame runs before anything is played, so the ring must be invisible at rest and not
        // only after an animation has ended.
        _f.Seconds(LooksFixture.Step);
        Assert.Equal(0f, ring.OutlineColor!.Value.A);

        marker.SetFloat(CharacterControllers.Speed, 2f);
        marker.Play(CharacterControllers.LockTarget);
        _f.Seconds(0.6f);
        Assert.True(ring.OutlineColor!.Value.A > 0.9f);
        // Playing the empty state has to clear the ring within a single frame, with no fade.
        marker.Play(CharacterControllers.Empty);
        _f.Seconds(LooksFixture.Step);
        Assert.Equal(0f, ring.OutlineColor!.Value.A);

        var canvas = _f.Runtime.CreateObject("HUD").AddComponent<Canvas>();
        var overlay = CharacterTemplates.AddHurtOverlay(canvas);
        var layers = new List<Image>();
        overlay.Owner.GetComponentsInChildren(layers);
        // The overlay covers the HUD, so a layer that took raycasts could swallow presses meant
        // for the controls beneath it.
        Assert.All(layers, l => Assert.False(l.RaycastTarget));
        _f.Seconds(LooksFixture.Step);
        // A layer can show through its fill or its outline, so the larger alpha of the two must be
        // zero; a layer without an outline counts as 0 there.
        Assert.All(layers, l => Assert.Equal(0f, MathF.Max(l.Color.A, l.OutlineColor?.A ?? 0f)));
        overlay.GetComponent<Animator>()!.Play(CharacterControllers.FadeOut);
        _f.Seconds(2f * LooksFixture.Step);
        Assert.True(overlay.Color.A > 0.05f);
        Assert.Contains(layers, l => l.OutlineColor?.A > 0.15f);
        // Two frames of the fade have already run, so a further full length takes it past its end.
        _f.Seconds(CharacterControllers.FadeOutLength);
        // Compared to three decimals, so a remainder of 0.0004 passes and 0.0006 does not.
        Assert.All(layers, l => Assert.Equal(0f, MathF.Max(l.Color.A, l.OutlineColor?.A ?? 0f), 3));
    }

    // A bullet from the pool, turned and let fly 0.1 s.
    private SceneObject Fire(Pool pool, Quaternion heading)
    {
        // The pose and speed are set before SetActive, so the bullet is already turned when it
        // starts. At 40 units per second, 0.1 s carries it about 4 units: towards -Z for the half
        // turn, towards +Z for the identity.
        var bullet = pool.Get(Pool.BulletTag)!;
        bullet.Transform.SetPositionAndRotation(new Vector3(0f, 1.4f, 0f), heading);
        var flight = bullet.GetComponent<Bullet>()!;
        flight.speed = 40f;
        bullet.SetActive(true);
        _f.Seconds(0.1f);
        return bullet;
    }
}
