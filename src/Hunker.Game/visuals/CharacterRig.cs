using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;

namespace Hunker.Game.Visuals;

/// <summary>
/// Poses a soldier's body parts every frame from its animation controller: the current state's pose at its
/// normalised time, blended with the state being faded out during a crossfade. The parts are child objects
/// found by name under the rig's object (<see cref="BodyName"/>, <see cref="HipsName"/> and the rest); legs
/// and arms are two-bone chains bent to reach their targets, so the feet stay planted and both hands stay on
/// the gun. Poses (the states' pose keys): "run" swings legs and arms, "idle" stands at the ready, "crouch"
/// ducks the head below <see cref="CrouchHeadTop"/>, "shoot" raises the gun to firing height with a small
/// recoil, "death" buckles and falls backwards. Gameplay never reads the pose: where shots leave is fixed in
/// the character's frame and the hit box is the character's own capsule, so a rig that lags behind the
/// controller, or is not posed at all while out of sight (<see cref="throttled"/>), changes nothing but the picture.
/// </summary>
/// <remarks>Nothing is allocated per frame: the parts are bound once, and each state's pose key is resolved
/// to a number when the controller is first seen.</remarks>
public sealed class CharacterRig : Component
{
    /// <summary>Name of the part that carries the whole model; the fall at death turns it.</summary>
    public const string BodyName = "Body";

    /// <summary>Name of the pelvis part (child of <see cref="BodyName"/>).</summary>
    public const string HipsName = "Hips";

    /// <summary>Name of the torso part (child of the hips), pivoting at the waist.</summary>
    public const string TorsoName = "Torso";

    /// <summary>Name of the head part (child of the torso), pivoting at the neck.</summary>
    public const string HeadName = "Head";

    /// <summary>Name of the part whose children are the gun models (child of <see cref="BodyName"/>); its origin is the right hand's grip.</summary>
    public const string GunName = "weaponsParent";

    /// <summary>The highest the top of the head (headgear included) comes when crouched; every cover is taller.</summary>
    public const float CrouchHeadTop = 0.93f;

    private const float Deg = MathF.PI / 180f;

    // A posed soldier (a fall at death included) lies within this sphere about a point this high over his feet.
    private const float BoundsHeight = 0.9f;
    private const float BoundsRadius = 2f;

    // A standing soldier's height, and the share of the screen's height below which a throttled rig poses less often.
    private const float StandingHeight = 1.8f;
    private const float FullRateShare = 1f / 12f;

    private static readonly string[] LimbNames =
    [
        "Arm L", "Forearm L", "Arm R", "Forearm R",
        "Leg L", "Shin L", "Foot L", "Leg R", "Shin R", "Foot R",
    ];

    private readonly Transform?[] _limbs = new Transform?[LimbNames.Length];
    private Transform? _body;
    private Transform? _hips;
    private Transform? _torso;
    private Transform? _head;
    private Transform? _gun;
    private bool _bound;
    private AnimatorController? _mappedController;
    private Pose[] _poseByState = [];

    /// <summary>The controller whose state is shown; found on the same object when not set.</summary>
    public Animator? animator;

    /// <summary>The body's measurements (set by the model builder).</summary>
    public RigProportions proportions = RigProportions.For(1f, 1f, 1f);

    /// <summary>How each gun model is held, by its index among the gun part's children; missing entries hold a long gun with both hands on the grip.</summary>
    public GunHold[] holds = [];

    /// <summary>
    /// When set, the rig poses only while the main camera can see it, and less often the smaller it is on the
    /// screen (see <see cref="PoseInterval"/>); a rig never posed stays as last posed. Without a main camera it
    /// poses every frame.
    /// </summary>
    public bool throttled;

    private enum Pose
    {
        Idle,
        Run,
        Crouch,
        Shoot,
        Death,
    }

    private enum Limb
    {
        ArmL,
        ForearmL,
        ArmR,
        ForearmR,
        LegL,
        ShinL,
        FootL,
        LegR,
        ShinR,
        FootR,
    }

    /// <summary>True once every part was found; a rig with missing parts leaves the model alone.</summary>
    public bool IsBound => _bound;

    /// <summary>The pose key of an animator state mapped to the rig's poses; unknown keys stand idle.</summary>
    private static Pose PoseOf(string? key) => key switch
    {
        "run" => Pose.Run,
        "crouch" => Pose.Crouch,
        "shoot" => Pose.Shoot,
        "death" => Pose.Death,
        _ => Pose.Idle,
    };

    /// <summary>Finds the parts by name. Called by the engine when the rig wakes; call again after rebuilding the model.</summary>
    public void Bind()
    {
        animator ??= GetComponent<Animator>();
        var root = Transform;
        _body = root.FindDeep(BodyName);
        _hips = root.FindDeep(HipsName);
        _torso = root.FindDeep(TorsoName);
        _head = root.FindDeep(HeadName);
        _gun = root.FindDeep(GunName);
        _bound = _body is not null && _hips is not null && _torso is not null && _head is not null && _gun is not null;
        for (var i = 0; i < LimbNames.Length; i++)
        {
            _limbs[i] = root.FindDeep(LimbNames[i]);
            _bound &= _limbs[i] is not null;
        }
    }

    /// <summary>Poses the model for the controller's present state. Called by the engine every frame, after the controller has advanced.</summary>
    public void Apply()
    {
        var playback = animator?.Playback;
        if (!_bound || playback is null || playback.CurrentStateIndex < 0)
        {
            return;
        }

        MapPoses(playback.Controller);
        var hold = CurrentHold(out var support);
        var sample = Sample(_poseByState[playback.CurrentStateIndex], playback.CurrentNormalizedTime, hold, support);
        if (playback.PreviousStateIndex >= 0)
        {
            var previous = Sample(_poseByState[playback.PreviousStateIndex], playback.PreviousNormalizedTime, hold, support);
            sample = PoseSample.Blend(previous, sample, Smooth(playback.BlendWeight));
        }

        Write(sample);
    }

    /// <inheritdoc />
    protected override void Awake() => Bind();

    /// <summary>
    /// Every how many frames a throttled rig seen by <paramref name="camera"/> on a screen of the given size poses, or
    /// 0 when the camera does not see it: every frame while a standing soldier is at least a twelfth of the
    /// screen's height, every second frame down to a twenty-fourth, every fourth below that.
    /// </summary>
    public static int PoseInterval(Camera camera, Vector3 feet, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var view = camera.Transform;
        var local = Vector3.Transform(feet + new Vector3(0f, BoundsHeight, 0f) - view.Position, Quaternion.Conjugate(view.Rotation));
        var tanV = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var tanH = tanV * Math.Max(1, screenWidth) / Math.Max(1, screenHeight);

        // The bounding sphere against the four side planes of the view (all through the camera) and its front.
        if (local.Z < -BoundsRadius
            || Outside(MathF.Abs(local.Y), local.Z, tanV)
            || Outside(MathF.Abs(local.X), local.Z, tanH))
        {
            return 0;
        }

        var share = StandingHeight / (2f * MathF.Max(local.Z, 1e-3f) * tanV);
        return share >= FullRateShare ? 1 : share >= FullRateShare / 2f ? 2 : 4;

        static bool Outside(float side, float depth, float tan) => (side - (depth * tan)) / MathF.Sqrt(1f + (tan * tan)) > BoundsRadius;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (throttled && Runtime.MainCamera is { } camera)
        {
            var interval = PoseInterval(camera, Transform.Position, Runtime.UI.ScreenWidth, Runtime.UI.ScreenHeight);

            // Rigs posed every few frames take their turns by object, so the work is spread over the frames.
            if (interval == 0 || (Time.FrameCount + Owner.Id) % interval != 0)
            {
                return;
            }
        }

        Apply();
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    // Every change of a transform marks its whole subtree, so only what moved is written.
    private static void Place(Transform part, Vector3 position, Quaternion rotation)
    {
        if (part.LocalPosition != position)
        {
            part.LocalPosition = position;
        }

        if (part.LocalRotation != rotation)
        {
            part.LocalRotation = rotation;
        }
    }

    // Most of the rotations have no roll, and some none at all: those terms are left out, which gives the same
    // numbers (a sine of 0 is 0 and a cosine 1) for fewer sines and cosines.
    private static Quaternion Ypr(float yawDeg, float pitchDeg, float rollDeg)
    {
        if (rollDeg != 0f)
        {
            return Quaternion.CreateFromYawPitchRoll(yawDeg * Deg, pitchDeg * Deg, rollDeg * Deg);
        }

        var (sp, cp) = MathF.SinCos(pitchDeg * Deg * 0.5f);
        var (sy, cy) = yawDeg == 0f ? (0f, 1f) : MathF.SinCos(yawDeg * Deg * 0.5f);
        return new Quaternion(cy * sp, sy * cp, -(sy * sp), cy * cp);
    }

    private static Quaternion AboutX(float angleDeg) =>
        angleDeg == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, angleDeg * Deg);

    // A bone that runs along its local -Y from its pivot: the rotation that points it along `along`, its +Z
    // turned as near to `hint` as the bone allows (the side a knee or elbow bends towards).
    private static Quaternion Bone(Vector3 along, Vector3 hint)
    {
        var length = along.Length();
        var y = length > 1e-6f ? -along / length : Vector3.UnitY;
        var z = hint - (y * Vector3.Dot(hint, y));
        if (z.LengthSquared() < 1e-8f)
        {
            z = MathF.Abs(y.Z) < 0.9f ? Vector3.UnitZ - (y * y.Z) : Vector3.UnitX - (y * y.X);
        }

        z = Vector3.Normalize(z);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // Two bones of lengths a and b from `root` towards `target`, the joint bending towards `pole`; a target out
    // of reach is approached along the same line.
    private static void SolveTwoBone(Vector3 root, Vector3 target, float a, float b, Vector3 pole, out Vector3 joint, out Vector3 end)
    {
        var d = target - root;
        var length = d.Length();
        var dir = length > 1e-5f ? d / length : -Vector3.UnitY;
        var reach = Math.Clamp(length, MathF.Abs(a - b) + 1e-3f, a + b - 1e-4f);
        var cos = Math.Clamp(((a * a) + (reach * reach) - (b * b)) / (2f * a * reach), -1f, 1f);
        var sin = MathF.Sqrt(1f - (cos * cos));
        var bend = pole - (dir * Vector3.Dot(pole, dir));
        bend = bend.LengthSquared() > 1e-8f ? Vector3.Normalize(bend) : Vector3.UnitZ;
        joint = root + (dir * (a * cos)) + (bend * (a * sin));
        end = root + (dir * reach);
    }

    private void MapPoses(AnimatorController controller)
    {
        if (ReferenceEquals(controller, _mappedController))
        {
            return;
        }

        var states = controller.States;
        _poseByState = new Pose[states.Count];
        for (var i = 0; i < states.Count; i++)
        {
            _poseByState[i] = PoseOf(states[i].Pose);
        }

        _mappedController = controller;
    }

    // The gun model in hand is the first active child of the gun part.
    private GunHold CurrentHold(out Vector3 support)
    {
        support = new Vector3(-0.02f, 0.01f, 0.28f);
        var gun = _gun!;
        for (var i = 0; i < gun.ChildCount; i++)
        {
            var model = gun.GetChild(i);
            if (!model.Owner.ActiveSelf)
            {
                continue;
            }

            var hold = i < holds.Length ? holds[i] : default;
            if (hold.Support is { } point)
            {
                support = model.LocalPosition + Vector3.Transform(point.LocalPosition, model.LocalRotation);
            }
            else if (hold.Extended)
            {
                support = new Vector3(-0.03f, -0.01f, 0f);
            }

            return hold;
        }

        return default;
    }

    private PoseSample Sample(Pose pose, float t, GunHold hold, Vector3 support)
    {
        var p = proportions;
        var s = new PoseSample
        {
            Hips = new Vector3(0f, p.HipHeight - 0.01f, 0f),
            FootL = new Vector3(-p.HipHalfWidth - 0.03f, p.AnkleHeight, 0.04f),
            FootR = new Vector3(p.HipHalfWidth + 0.03f, p.AnkleHeight, -0.06f),
            LeftOnGun = 1f,
            ElbowL = new Vector3(-0.5f, -1f, -0.35f),
            ElbowR = new Vector3(0.9f, -0.7f, -0.3f),
            GunRotation = Quaternion.Identity,
            Support = support,
        };

        switch (pose)
        {
            case Pose.Run:
                Run(ref s, t);
                break;
            case Pose.Crouch:
                Crouch(ref s, t);
                break;
            case Pose.Shoot:
                Shoot(ref s, t, hold);
                break;
            case Pose.Death:
                Die(ref s, t, hold);
                break;
            default:
                Stand(ref s, t);
                break;
        }

        // A hand on the gun has its free target there too, so a crossfade from a free hand never cuts through the body.
        if (pose is not Pose.Run and not Pose.Death)
        {
            s.HandL = s.Gun + Vector3.Transform(s.Support, s.GunRotation);
        }

        return s;
    }

    private void Stand(ref PoseSample s, float t)
    {
        var p = proportions;
        var breath = MathF.Sin(t * MathF.Tau);
        s.Hips.Y += 0.004f * breath;
        s.HipsYaw = 10f;
        s.TorsoPitch = 3f + (0.8f * breath);
        s.TorsoYaw = -10f;
        s.HeadPitch = -3f;
        s.FootL = new Vector3(-p.HipHalfWidth - 0.04f, p.AnkleHeight, 0.08f);
        s.FootR = new Vector3(p.HipHalfWidth + 0.04f, p.AnkleHeight, -0.08f);

        // Low ready: the gun angled down in front of the body.
        s.Gun = new Vector3(0.1f, p.HipHeight + (p.TorsoLength * 0.55f), 0.25f + (p.ChestDepth * 0.3f));
        s.GunRotation = Ypr(-12f, 32f, 0f);
    }

    private void Run(ref PoseSample s, float t)
    {
        var p = proportions;
        var phase = t * MathF.Tau;
        var sin = MathF.Sin(phase);
        var cos = MathF.Cos(phase);
        var stride = 0.5f * (p.ThighLength + p.ShinLength);
        var lift = 0.17f * (p.ThighLength + p.ShinLength);

        s.Hips = new Vector3(0f, p.HipHeight - 0.07f + (0.035f * MathF.Cos(2f * phase)), 0.03f);
        s.HipsYaw = 9f * cos;
        s.HipsPitch = 5f;
        s.TorsoPitch = 9f;
        s.TorsoYaw = -15f * cos;
        s.HeadPitch = -10f;
        s.HeadYaw = 6f * cos;

        // Each foot slides back while planted and lifts on the way forward; the right leg is half a stride behind.
        s.FootL = new Vector3(-p.HipHalfWidth, p.AnkleHeight + (lift * MathF.Max(0f, sin)), 0.5f * stride * -cos);
        s.FootR = new Vector3(p.HipHalfWidth, p.AnkleHeight + (lift * MathF.Max(0f, -sin)), 0.5f * stride * cos);
        s.FootPitchL = -20f * MathF.Max(0f, sin);
        s.FootPitchR = -20f * MathF.Max(0f, -sin);

        // Arms swing against the legs: the right one carries the gun, the left one is free.
        SampleTorso(s, out var torsoPos, out var torsoRot);
        var swing = 32f * -cos;
        var shoulderL = torsoPos + Vector3.Transform(new Vector3(-p.ShoulderHalfWidth, p.TorsoLength - 0.03f, 0f), torsoRot);
        var shoulderR = torsoPos + Vector3.Transform(new Vector3(p.ShoulderHalfWidth, p.TorsoLength - 0.03f, 0f), torsoRot);
        var reach = p.UpperArmLength + p.ForearmLength;
        var bent = new Vector3(0f, -0.66f * reach, 0.36f * reach);
        s.HandL = shoulderL + Vector3.Transform(bent, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing * Deg));
        s.Gun = shoulderR + Vector3.Transform(bent + new Vector3(-0.02f, 0.02f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * 0.7f * Deg));
        s.GunRotation = Ypr(-6f, 48f - (swing * 0.6f), 0f);
        s.LeftOnGun = 0f;
        s.ElbowL = new Vector3(-0.2f, -0.3f, -1f);
        s.ElbowR = new Vector3(0.3f, -0.3f, -1f);
    }

    private void Crouch(ref PoseSample s, float t)
    {
        var p = proportions;
        var breath = MathF.Sin(t * MathF.Tau);
        s.Hips = new Vector3(0f, 0f, -0.14f);
        s.HipsPitch = 10f;
        s.TorsoPitch = 44f + (1.2f * breath);
        s.TorsoYaw = 6f;
        s.HeadPitch = -30f;
        s.HeadYaw = -8f + (4f * MathF.Sin(t * MathF.Tau * 0.5f));
        s.FootL = new Vector3(-p.HipHalfWidth - 0.06f, p.AnkleHeight, 0.12f);
        s.FootR = new Vector3(p.HipHalfWidth + 0.06f, p.AnkleHeight, -0.16f);

        // Drop the hips until the top of the head is below the crouch height: the same pose hides a tall
        // soldier and a short one alike.
        SampleTorso(s, out var torsoPos, out var torsoRot);
        var headRot = torsoRot * Ypr(s.HeadYaw, s.HeadPitch, 0f);
        var neck = torsoPos + Vector3.Transform(new Vector3(0f, p.NeckHeight, 0f), torsoRot);
        var top = neck.Y + Vector3.Transform(new Vector3(0f, p.HeadCenter, 0f), headRot).Y + p.HeadTopRadius;
        s.Hips.Y = MathF.Min(p.HipHeight, CrouchHeadTop - top);
        torsoPos.Y += s.Hips.Y;

        // The gun held close across the chest, pointing left and a little up, clear of the cover in front.
        s.Gun = torsoPos + Vector3.Transform(new Vector3(0.1f, p.TorsoLength * 0.35f, (p.ChestDepth * 0.5f) + 0.12f), torsoRot);
        s.GunRotation = Ypr(-62f, -18f, 8f);
        s.ElbowL = new Vector3(-0.6f, -1f, 0.2f);
        s.ElbowR = new Vector3(0.8f, -1f, 0f);
    }

    private void Shoot(ref PoseSample s, float t, GunHold hold)
    {
        var p = proportions;

        // A kick at the start of every loop that dies away quickly.
        var kick = t < 0.45f ? (1f - (t / 0.45f)) * (1f - (t / 0.45f)) : 0f;
        s.Hips = new Vector3(0f, p.HipHeight - 0.015f, -0.02f);
        s.TorsoPitch = 4f - (2.5f * kick);
        s.HeadPitch = hold.Extended ? -2f : 6f;
        s.HeadRoll = hold.Extended ? 0f : -6f;
        s.FootL = new Vector3(-p.HipHalfWidth - 0.05f, p.AnkleHeight, 0.14f);
        s.FootR = new Vector3(p.HipHalfWidth + 0.05f, p.AnkleHeight, -0.16f);
        s.Gun = p.ShootGrip(hold.Extended) + new Vector3(0f, 0.012f * kick, -0.04f * kick);
        s.GunRotation = Ypr(0f, -4f * kick, 0f);
        if (hold.Extended)
        {
            s.ElbowL = new Vector3(-0.6f, -1f, 0f);
            s.ElbowR = new Vector3(0.6f, -1f, 0f);
        }
    }

    private void Die(ref PoseSample s, float t, GunHold hold)
    {
        var p = proportions;
        var hit = Smooth(t / 0.22f);
        var fall = Math.Clamp((t - 0.16f) / 0.7f, 0f, 1f);
        s.Fall = -86f * fall * fall;
        // The knees buckle at the hit and straighten again as the body lands.
        s.Hips = new Vector3(0f, p.HipHeight - (0.2f * hit * (1f - fall)), -0.04f * hit);
        s.TorsoPitch = (-16f * hit) + (12f * fall);
        s.HeadPitch = (-28f * hit) + (18f * fall);
        s.FootL = new Vector3(-p.HipHalfWidth - 0.05f, p.AnkleHeight, 0.1f);
        s.FootR = new Vector3(p.HipHalfWidth + 0.05f, p.AnkleHeight, -0.05f);

        // The arms fly up and apart and the left hand lets go; as the body lands the gun drops beside it.
        var grip = p.ShootGrip(hold.Extended);
        var land = fall * fall;
        var flung = grip + (new Vector3(0.14f, 0.08f, -0.12f) * hit);
        var dropped = new Vector3(p.ShoulderHalfWidth + 0.3f, p.StandingShoulderHeight - 0.25f, 0.06f);
        s.Gun = Vector3.Lerp(flung, dropped, land);
        s.GunRotation = Quaternion.Slerp(Ypr(20f * hit, -45f * hit, 25f * hit), Ypr(70f, 0f, 0f), land);
        s.LeftOnGun = 1f - hit;
        SampleTorso(s, out var torsoPos, out var torsoRot);
        s.HandL = torsoPos + Vector3.Transform(new Vector3(-p.ShoulderHalfWidth - 0.35f, p.TorsoLength + 0.15f, 0.1f), torsoRot);
        s.ElbowL = new Vector3(-0.3f, -1f, -0.4f);
    }

    private void SampleTorso(in PoseSample s, out Vector3 position, out Quaternion rotation)
    {
        var hipsRot = Ypr(s.HipsYaw, s.HipsPitch, 0f);
        position = s.Hips + Vector3.Transform(new Vector3(0f, proportions.WaistHeight, 0f), hipsRot);
        rotation = hipsRot * Ypr(s.TorsoYaw, s.TorsoPitch, s.TorsoRoll);
    }

    private void Write(in PoseSample s)
    {
        var p = proportions;

        // The fall at death tips the whole body backwards about the heels, lifted so the back rests on the ground.
        if (s.Fall == 0f)
        {
            Place(_body!, Vector3.Zero, Quaternion.Identity);
        }
        else
        {
            var fall = AboutX(s.Fall);
            var pivot = new Vector3(0f, 0f, -0.12f);
            var lift = 0.1f * MathF.Sin(MathF.Abs(s.Fall) * Deg);
            Place(_body!, pivot - Vector3.Transform(pivot, fall) + new Vector3(0f, lift, 0f), fall);
        }

        var hipsRot = Ypr(s.HipsYaw, s.HipsPitch, 0f);
        Place(_hips!, s.Hips, hipsRot);

        var torsoLocal = Ypr(s.TorsoYaw, s.TorsoPitch, s.TorsoRoll);
        Place(_torso!, new Vector3(0f, p.WaistHeight, 0f), torsoLocal);
        Place(_head!, new Vector3(0f, p.NeckHeight, 0f), Ypr(s.HeadYaw, s.HeadPitch, s.HeadRoll));

        Place(_gun!, s.Gun, s.GunRotation);

        // Legs: hip joint to ankle target, knees bending forward; the feet kept level with the ground.
        var knee = Vector3.Transform(new Vector3(0f, 0.1f, 1f), hipsRot);
        Leg(s.Hips, hipsRot, -1f, s.FootL, s.FootPitchL, knee - (0.15f * Vector3.UnitX), Limb.LegL);
        Leg(s.Hips, hipsRot, 1f, s.FootR, s.FootPitchR, knee + (0.15f * Vector3.UnitX), Limb.LegR);

        // Arms: shoulder to hand target, the right hand on the grip and the left on the gun's support point.
        var torsoRot = hipsRot * torsoLocal;
        var torsoPos = s.Hips + Vector3.Transform(new Vector3(0f, p.WaistHeight, 0f), hipsRot);
        var grip = s.Gun;
        var support = s.Gun + Vector3.Transform(s.Support, s.GunRotation);
        var left = Vector3.Lerp(s.HandL, support, s.LeftOnGun);
        Arm(torsoPos, torsoRot, -1f, left, Vector3.Transform(s.ElbowL, torsoRot), Limb.ArmL);
        Arm(torsoPos, torsoRot, 1f, grip, Vector3.Transform(s.ElbowR, torsoRot), Limb.ArmR);
    }

    private void Leg(Vector3 hips, Quaternion hipsRot, float side, Vector3 ankle, float footPitch, Vector3 pole, Limb thigh)
    {
        var p = proportions;
        var hipLocal = new Vector3(side * p.HipHalfWidth, 0f, 0f);
        var hip = hips + Vector3.Transform(hipLocal, hipsRot);
        SolveTwoBone(hip, ankle, p.ThighLength, p.ShinLength, pole, out var kneePos, out var end);
        var thighRot = Bone(kneePos - hip, pole);
        var shinRot = Bone(end - kneePos, pole);
        var thighPart = _limbs[(int)thigh]!;
        var shinPart = _limbs[(int)thigh + 1]!;
        var footPart = _limbs[(int)thigh + 2]!;
        Place(thighPart, hipLocal, Quaternion.Conjugate(hipsRot) * thighRot);
        Place(shinPart, new Vector3(0f, -p.ThighLength, 0f), Quaternion.Conjugate(thighRot) * shinRot);
        Place(footPart, new Vector3(0f, -p.ShinLength, 0f), Quaternion.Conjugate(shinRot) * AboutX(footPitch));
    }

    private void Arm(Vector3 torsoPos, Quaternion torsoRot, float side, Vector3 hand, Vector3 pole, Limb upper)
    {
        var p = proportions;
        var shoulderLocal = new Vector3(side * p.ShoulderHalfWidth, p.TorsoLength - 0.03f, 0f);
        var shoulder = torsoPos + Vector3.Transform(shoulderLocal, torsoRot);
        SolveTwoBone(shoulder, hand, p.UpperArmLength, p.ForearmLength, pole, out var elbow, out var end);
        var upperRot = Bone(elbow - shoulder, pole);
        var foreRot = Bone(end - elbow, pole);
        var upperPart = _limbs[(int)upper]!;
        var forePart = _limbs[(int)upper + 1]!;
        Place(upperPart, shoulderLocal, Quaternion.Conjugate(torsoRot) * upperRot);
        Place(forePart, new Vector3(0f, -p.UpperArmLength, 0f), Quaternion.Conjugate(upperRot) * foreRot);
    }

    /// <summary>One pose in model space: where the parts go, before the limbs are bent to reach.</summary>
    private struct PoseSample
    {
        public Vector3 Hips;
        public float HipsYaw;
        public float HipsPitch;
        public float TorsoYaw;
        public float TorsoPitch;
        public float TorsoRoll;
        public float HeadYaw;
        public float HeadPitch;
        public float HeadRoll;
        public Vector3 FootL;
        public Vector3 FootR;
        public float FootPitchL;
        public float FootPitchR;
        public Vector3 Gun;
        public Quaternion GunRotation;
        public Vector3 Support;
        public Vector3 HandL;
        public float LeftOnGun;
        public Vector3 ElbowL;
        public Vector3 ElbowR;
        public float Fall;

        public static PoseSample Blend(in PoseSample a, in PoseSample b, float t) => new()
        {
            Hips = Vector3.Lerp(a.Hips, b.Hips, t),
            HipsYaw = Lerp(a.HipsYaw, b.HipsYaw, t),
            HipsPitch = Lerp(a.HipsPitch, b.HipsPitch, t),
            TorsoYaw = Lerp(a.TorsoYaw, b.TorsoYaw, t),
            TorsoPitch = Lerp(a.TorsoPitch, b.TorsoPitch, t),
            TorsoRoll = Lerp(a.TorsoRoll, b.TorsoRoll, t),
            HeadYaw = Lerp(a.HeadYaw, b.HeadYaw, t),
            HeadPitch = Lerp(a.HeadPitch, b.HeadPitch, t),
            HeadRoll = Lerp(a.HeadRoll, b.HeadRoll, t),
            FootL = Vector3.Lerp(a.FootL, b.FootL, t),
            FootR = Vector3.Lerp(a.FootR, b.FootR, t),
            FootPitchL = Lerp(a.FootPitchL, b.FootPitchL, t),
            FootPitchR = Lerp(a.FootPitchR, b.FootPitchR, t),
            Gun = Vector3.Lerp(a.Gun, b.Gun, t),
            GunRotation = Quaternion.Slerp(a.GunRotation, b.GunRotation, t),
            Support = Vector3.Lerp(a.Support, b.Support, t),
            HandL = Vector3.Lerp(a.HandL, b.HandL, t),
            LeftOnGun = Lerp(a.LeftOnGun, b.LeftOnGun, t),
            ElbowL = Vector3.Lerp(a.ElbowL, b.ElbowL, t),
            ElbowR = Vector3.Lerp(a.ElbowR, b.ElbowR, t),
            Fall = Lerp(a.Fall, b.Fall, t),
        };

        private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
    }
}
