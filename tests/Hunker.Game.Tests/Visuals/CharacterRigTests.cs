/*
 * Tests how CharacterRig turns animator states into body positions, on characters that
 * LooksFixture builds in a running game. Most tests set a pose, step enough frames for the
 * crossfade to settle, and then measure where heads, limbs or gun muzzles ended up. The limits
 * come from the game's own data: cover heights from CoverKind, and the point and direction of fire
 * from each weapon's bullet spawn point. Two tests cover the throttling that skips posing for
 * distant or unseen characters, and one checks that posing allocates nothing.
 */
using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Game.Combat;
using Hunker.Game.Visuals;
using Hunker.Testing;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Visuals;

public sealed class CharacterRigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a fixture of
    /// its own and Dispose ends it.
    /// </summary>
    private readonly LooksFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A crouched head must stay under this height to be hidden behind any kind of cover;
    /// HighestCover is the one a standing head must clear.
    /// </summary>
    private static float LowestCover => MinMax(false);

    private static float HighestCover => MinMax(true);

    /// <summary>
    /// The interval is the number of frames from one posing to the next, with 0 for none. At 60
    /// degrees the picture is about 9.2 high at depth 8, 34.6 at 30 and 92.4 at 80, so the same
    /// body fills less and less of it and is posed less often.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 8f, 1)]      // near, in the middle of the picture
    [InlineData(0f, 0f, 30f, 2)]     // farther: between a twelfth and a twenty-fourth of the screen's height
    [InlineData(0f, 0f, 80f, 4)]     // far
    [InlineData(0f, 0f, -5f, 0)]     // behind the camera
    [InlineData(60f, 0f, 20f, 0)]    // far off to the side
    [InlineData(21.5f, 0f, 20f, 2)]  // just outside the picture's edge, but the body reaches into it
    [InlineData(0f, -30f, 20f, 0)]   // below the picture
    public void A_throttled_rig_poses_every_frame_near_less_often_far_and_never_out_of_sight(float x, float y, float z, int interval)
    {
        var view = _f.Runtime.CreateObject("Camera").AddComponent<Camera>();
        view.FieldOfView = 60f;

        // 16:9: the picture's half width at depth 20 is about 20.5, its half height about 11.5.
        Assert.Equal(interval, CharacterRig.PoseInterval(view, new Vector3(x, y, z), 1280, 720));
    }

    [Fact]
    public void A_throttled_rig_out_of_the_main_cameras_sight_keeps_its_pose_until_it_is_seen()
    {
        var enemy = _f.Enemy(new Vector3(0f, 0f, 6f));
        var rig = enemy.GetComponent<CharacterRig>()!;
        // The test rests on this: a rig that is not throttled would follow the crouch whether or
        // not the camera saw it.
        Assert.True(rig.throttled);
        var camera = _f.Runtime.CreateObject("Main Camera");
        // Sight is judged from the main camera, which is found by this tag.
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 1f, -4f);
        LooksFixture.Pose(enemy, CharacterControllers.Idle);
        _f.Seconds(0.5f);
        var standing = LooksFixture.TopOf(enemy, CharacterRig.HeadName);

        // Turned away, the camera no longer sees the enemy crouch.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        LooksFixture.Pose(enemy, CharacterControllers.Crouch);
        _f.Seconds(0.5f);
        // The comparison is exact on purpose: a rig that was not posed has not moved at all, so
        // even a slight step towards the crouch fails.
        Assert.Equal(standing, LooksFixture.TopOf(enemy, CharacterRig.HeadName));

        // The animator was told to crouch while unseen, so no new pose is set here; the rig has to
        // catch up by itself once it is in view.
        camera.Transform.Rotation = Quaternion.Identity;
        _f.Seconds(0.5f);
        Assert.True(LooksFixture.TopOf(enemy, CharacterRig.HeadName) < standing - 0.3f);
    }

    [Fact]
    public void Every_soldier_ducks_below_the_lowest_cover_and_stands_taller_than_the_highest()
    {
        var (_, skins) = _f.Player();
        var everyone = new List<SceneObject>(skins) { _f.Enemy(new Vector3(5f, 0f, 0f)) };

        // Crouch comes first and last, so ducking is also checked on the way down from the firing
        // pose.
        foreach (var pose in new[] { CharacterControllers.Crouch, CharacterControllers.Idle, CharacterControllers.Shoot, CharacterControllers.Crouch })
        {
            everyone.ForEach(c => LooksFixture.Pose(c, pose));
            _f.Seconds(0.5f);
            foreach (var c in everyone)
            {
                var top = LooksFixture.TopOf(c, CharacterRig.HeadName);
                if (pose == CharacterControllers.Crouch)
                {
                    Assert.True(top < LowestCover, $"{c.Name} crouched: head top {top} is not below {LowestCover}");
                }
                else
                {
                    Assert.True(top > HighestCover + 0.2f, $"{c.Name} {pose}: head top {top} is not above {HighestCover}");
                }
            }
        }
    }

    [Fact]
    public void The_firing_pose_holds_every_gun_where_its_shots_leave()
    {
        var (_, skins) = _f.Player();
        var skin = skins[^1];
        var guns = skin.GetComponent<PlayerMesh>()!.weaponsParent;
        LooksFixture.Pose(skin, CharacterControllers.Shoot);
        for (var i = 0; i < guns.ChildCount; i++)
        {
            // Leaves exactly one gun active, since each weapon has its own hold and the arms can
            // fit only one at a time.
            for (var g = 0; g < guns.ChildCount; g++)
            {
                guns.GetChild(g).SetActive(g == i);
            }

            // Settle, and land past the recoil's kick at the start of the firing loop.
            _f.Seconds(0.5f);
            while (skin.GetComponent<Animator>()!.Playback!.CurrentNormalizedTime < 0.6f)
            {
                _f.Seconds(LooksFixture.Step);
            }

            var model = guns.GetChild(i).Transform;
            var weapon = model.Owner.GetComponent<Weapon>()!;
            // The offset is in the gun's axes, so sending it through the drawn model's transform
            // gives the muzzle as the player sees it, to be compared with the point the shots
            // leave from.
            var drawnMuzzle = model.TransformPoint(MuzzleOffset(weapon, skin));
            Assert.True(Vector3.Distance(drawnMuzzle, weapon.bulletSpawnPoint.Position) < 0.05f, $"{model.Owner.Name}: drawn muzzle {drawnMuzzle}, shots leave at {weapon.bulletSpawnPoint.Position}");
            // Both directions have length 1, so a dot product above 0.995 means they are less than
            // about 6 degrees apart.
            Assert.True(Vector3.Dot(model.Forward, weapon.bulletSpawnPoint.Forward) > 0.995f, $"{model.Owner.Name} points {model.Forward}, shots go {weapon.bulletSpawnPoint.Forward}");
        }
    }

    [Fact]
    public void Running_swings_legs_and_the_free_arm_and_a_death_lays_the_body_on_the_ground()
    {
        var enemy = _f.Enemy();
        LooksFixture.Pose(enemy, CharacterControllers.Run);
        _f.Seconds(0.4f);
        var foot = enemy.Transform.FindDeep("Foot L")!;
        var hand = enemy.Transform.FindDeep("Forearm L")!;
        float footMin = float.MaxValue, footMax = float.MinValue, handMin = float.MaxValue, handMax = float.MinValue;
        // Keeps the extremes over 45 frames, as a single frame could catch the limb in mid-swing.
        // The positions are in world space, so an enemy that also travelled along Z would add its
        // travel to the swing.
        for (var i = 0; i < 45; i++)
        {
            _f.Seconds(LooksFixture.Step);
            footMin = MathF.Min(footMin, foot.Position.Z);
            footMax = MathF.Max(footMax, foot.Position.Z);
            handMin = MathF.Min(handMin, hand.Position.Z);
            handMax = MathF.Max(handMax, hand.Position.Z);
        }

        Assert.True(footMax - footMin > 0.3f, $"the foot swings {footMax - footMin}");
        Assert.True(handMax - handMin > 0.12f, $"the arm swings {handMax - handMin}");

        LooksFixture.Pose(enemy, CharacterControllers.Death);
        _f.Seconds(1.5f);
        Assert.True(LooksFixture.TopOf(enemy, CharacterRig.HeadName) < 0.5f);
        // The torso is measured too, because a low head alone could belong to a body that is only
        // bent over.
        Assert.True(LooksFixture.TopOf(enemy, CharacterRig.TorsoName) < 0.6f);
    }

    [Fact]
    public void Posing_allocates_nothing_from_frame_to_frame()
    {
        var (_, skins) = _f.Player();
        var everyone = new List<Animator>();
        foreach (var s in skins)
        {
            everyone.Add(s.GetComponent<Animator>()!);
        }

        everyone.Add(_f.Enemy().GetComponent<Animator>()!);
        everyone.Add(_f.Enemy().GetComponent<Animator>()!);
        string[] poses = [CharacterControllers.Run, CharacterControllers.Crouch, CharacterControllers.Shoot, CharacterControllers.Idle];
        // Poses everyone and runs for a second before counting, so that what is allocated once on
        // first use falls outside the measured frames.
        Cycle(everyone, poses, 0);
        _f.Seconds(1f);

        // A round switches every character through the four poses, one every 20 frames, so crossfades are
        // counted too.
        var frame = 0;
        ThreadAllocations.AssertNone(() =>
        {
            // The switches fall on frames 0, 20, 40 and 60. Turn 0 repeats the warm-up's poses, so
            // the first real crossfade starts at frame 20. The frame counter lives outside the
            // lambda, so a repeated run would carry on with the cycle.
            for (var i = 0; i < 80; i++, frame++)
            {
                if (frame % 20 == 0)
                {
                    Cycle(everyone, poses, frame / 20);
                }

                _f.Runtime.Step(LooksFixture.Step);
            }
        });
    }

    private static void Cycle(List<Animator> animators, string[] poses, int turn)
    {
        for (var i = 0; i < animators.Count; i++)
        {
            // Neighbours get different poses: on turn 1 animator 0 crouches, animator 1 shoots and
            // animator 3 wraps round to running. One measured frame thus covers several poses at
            // once.
            var pose = poses[(i + turn) % poses.Length];
            for (var p = 0; p < poses.Length; p++)
            {
                animators[i].SetBool(poses[p], poses[p] == pose);
            }
        }
    }

    // The gun's own muzzle: where the firing pose's grip (the gun's origin) plus the muzzle lands, in the gun's axes.
    private static Vector3 MuzzleOffset(Weapon weapon, SceneObject skin)
    {
        var rig = skin.GetComponent<CharacterRig>()!;
        var index = weapon.weaponData.index;
        var grip = rig.proportions.ShootGrip(rig.holds[index].Extended);
        // The spawn point and the grip are measured from the same origin, so their difference is
        // the way from grip to muzzle: a spawn point at (0, 1.4, 0.9) and a grip at (0, 1.4, 0.3)
        // would give (0, 0, 0.6).
        return weapon.bulletSpawnPoint.LocalPosition - grip;
    }

    private static float MinMax(bool highest)
    {
        // Starts at the opposite extreme so that the first cover's height replaces it; with no
        // kinds of cover, that starting value would be the result.
        var result = highest ? float.MinValue : float.MaxValue;
        foreach (var kind in CoverKind.Names)
        {
            var h = CoverKind.Size(kind).Y;
            result = highest ? MathF.Max(result, h) : MathF.Min(result, h);
        }

        return result;
    }
}
