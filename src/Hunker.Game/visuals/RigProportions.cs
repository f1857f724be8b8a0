using System.Numerics;

namespace Hunker.Game.Visuals;

/// <summary>
/// The measurements of a soldier's body, in world units, that both the model builder and
/// <see cref="CharacterRig"/> use: the builder shapes the limbs with them and the rig bends the same limbs to
/// reach the feet's and hands' targets. Model space: origin on the ground between the feet, +Y up, +Z forward.
/// </summary>
public struct RigProportions
{
    /// <summary>Height of the ankle joint above the ground when the foot stands flat.</summary>
    public float AnkleHeight;

    /// <summary>Hip joint to knee.</summary>
    public float ThighLength;

    /// <summary>Knee to ankle.</summary>
    public float ShinLength;

    /// <summary>Distance of each hip joint from the body's middle.</summary>
    public float HipHalfWidth;

    /// <summary>Height of the hips' pivot when standing (knees all but straight).</summary>
    public float HipHeight;

    /// <summary>The torso's pivot (the waist) above the hips' pivot.</summary>
    public float WaistHeight;

    /// <summary>Waist to the shoulder joints, along the torso.</summary>
    public float TorsoLength;

    /// <summary>Distance of each shoulder joint from the body's middle.</summary>
    public float ShoulderHalfWidth;

    /// <summary>Width of the chest.</summary>
    public float ChestWidth;

    /// <summary>Depth (front to back) of the chest.</summary>
    public float ChestDepth;

    /// <summary>The head's pivot (the neck) above the waist, along the torso.</summary>
    public float NeckHeight;

    /// <summary>The middle of the head above its pivot.</summary>
    public float HeadCenter;

    /// <summary>The head's highest point (headgear included) above the middle of the head.</summary>
    public float HeadTopRadius;

    /// <summary>Shoulder to elbow.</summary>
    public float UpperArmLength;

    /// <summary>Elbow to the middle of the hand.</summary>
    public float ForearmLength;

    /// <summary>Thickness of the limbs relative to an average build.</summary>
    public float Bulk;

    /// <summary>
    /// The measurements of a body <paramref name="height"/> times an average soldier's (about 1.8 units with
    /// a helmet), with shoulders <paramref name="shoulders"/> times as wide and <paramref name="bulk"/> times as
    /// thick. The head's top is set for a bare head; the builder raises it for headgear.
    /// </summary>
    public static RigProportions For(float height, float shoulders, float bulk)
    {
        var p = new RigProportions
        {
            AnkleHeight = 0.085f,
            ThighLength = 0.44f * height,
            ShinLength = 0.42f * height,
            HipHalfWidth = 0.095f * shoulders * (0.85f + (0.15f * bulk)),
            WaistHeight = 0.07f,
            TorsoLength = 0.44f * height,
            ShoulderHalfWidth = 0.19f * shoulders,
            ChestWidth = 0.36f * shoulders * (0.8f + (0.2f * bulk)),
            ChestDepth = 0.21f * bulk,
            NeckHeight = 0.5f * height,
            HeadCenter = 0.125f * height,
            HeadTopRadius = 0.12f,
            UpperArmLength = 0.29f * height,
            ForearmLength = 0.29f * height,
            Bulk = bulk,
        };
        p.HipHeight = p.AnkleHeight + ((p.ThighLength + p.ShinLength) * 0.985f);
        return p;
    }

    /// <summary>Height of the shoulder joints when standing upright.</summary>
    public readonly float StandingShoulderHeight => HipHeight + WaistHeight + TorsoLength;

    /// <summary>
    /// Where the right hand holds the gun's grip when firing, in model space: a long gun tucked into the
    /// shoulder, a handgun (<paramref name="extended"/>) held out at arm's length. The gun then points straight
    /// along +Z, so a muzzle at this grip plus the gun's own muzzle offset is where shots leave.
    /// </summary>
    public readonly Vector3 ShootGrip(bool extended) => extended
        ? new Vector3(0.05f, StandingShoulderHeight - 0.06f, (UpperArmLength + ForearmLength) * 0.84f)
        : new Vector3(0.11f, StandingShoulderHeight - 0.07f, 0.24f + (ChestDepth * 0.3f));
}
