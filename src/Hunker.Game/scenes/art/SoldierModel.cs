/*
 * Assembles a soldier as a tree of empty joints with coloured meshes hung on them. Build works out
 * the proportions first, then goes down the tree: the body holds the hips and the gun parent, the
 * hips carry the torso and both legs, and the torso carries the head and both arms. Joint makes
 * the objects to be posed, Piece adds meshes to one, and Turned adds a child where a mesh needs
 * its own rotation. Positions are local to the joint above, so turning a joint carries everything
 * below it. The look's strings choose the outfit pieces.
 */
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Game.Visuals;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Art;

/// <summary>
/// Builds a soldier's body from a <see cref="CharacterLook"/> out of the built-in meshes: the jointed parts that
/// <see cref="CharacterRig"/> poses ("Body", "Hips", "Torso", "Head", the arms, legs and feet, and the gun
/// parent "weaponsParent"), each with the pieces of the outfit on it. The model faces +Z with its feet on the
/// ground at the origin of its parent.
/// </summary>
internal static class SoldierModel
{
    /// <summary>
    /// The skull's height and depth. Face pieces partly scale with it, but headgear sizes and the
    /// heights in HeadTop are fixed numbers, so changing it means refitting those too.
    /// </summary>
    private const float HeadSize = 0.235f;

    /// <summary>Builds the body under <paramref name="parent"/>; returns the gun parent and the measurements the rig needs.</summary>
    public static (SceneObject GunParent, RigProportions Proportions) Build(Transform parent, CharacterLook look)
    {
        var p = RigProportions.For(look.Height, look.Shoulders, look.Bulk);
        // Must agree with the headgear sizes in BuildHead. The helmet's dome, for example, is
        // centred 0.055 above the head's middle and is 0.21 high, so its top is at 0.055 + 0.105 =
        // 0.16.
        p.HeadTopRadius = HeadTop(look.Headgear);
        var b = look.Bulk;

        var body = Joint(parent, CharacterRig.BodyName, Vector3.Zero);
        var hips = Joint(body.Transform, CharacterRig.HipsName, new Vector3(0f, p.HipHeight, 0f));
        // The leg joints lie 2 × HipHalfWidth apart. The extra 0.15 × bulk reaches 0.075 × bulk
        // past each joint, close to the thigh's half width of 0.0775 × bulk, so the pelvis covers
        // the tops of the legs.
        var pelvisWidth = (2f * p.HipHalfWidth) + (0.15f * b);
        var pelvis = Piece(hips, PrimitiveMesh.Box, new Vector3(0f, 0.03f, 0f), new Vector3(pelvisWidth, 0.21f, p.ChestDepth * 0.95f), look.Trousers);
        pelvis.CastsBlobShadow = true;
        // The belt is 0.02 wider and deeper than the pelvis, so it stands out 0.01 on each side
        // instead of sharing its surfaces.
        Piece(hips, PrimitiveMesh.Box, new Vector3(0f, 0.1f, 0f), new Vector3(pelvisWidth + 0.02f, 0.05f, (p.ChestDepth * 0.95f) + 0.02f), Darker(look.Boots, 1.2f));

        BuildTorso(hips.Transform, look, p);
        BuildLeg(hips.Transform, look, p, -1f);
        BuildLeg(hips.Transform, look, p, 1f);

        // The gun parent hangs from the body, not from the torso or a hand, so turning those
        // joints does not move it; whatever poses the arms has to bring the hands to it.
        var gun = Joint(body.Transform, CharacterRig.GunName, p.ShootGrip(extended: false));
        return (gun, p);
    }

    /// <summary>The highest point of the head above its middle, with each kind of headgear.</summary>
    public static float HeadTop(string headgear) => headgear switch
    {
        "helmet" => 0.16f,
        "beret" => 0.14f,
        "boonie" => 0.135f,
        "cap" => 0.125f,
        _ => 0.12f,
    };

    /// <summary>A joint: an empty object at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Joint(Transform parent, string name, Vector3 position)
    {
        var obj = parent.Owner.Runtime.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>
    /// A piece of mesh on <paramref name="obj"/>, centred at <paramref name="at"/> in its axes and
    /// <paramref name="size"/> big in every direction (a capsule's height is its full length).
    /// </summary>
    public static MeshRenderer Piece(SceneObject obj, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color, bool lit = true)
    {
        // Each call adds another renderer to the same object, so one joint can carry many pieces.
        // They are placed by Offset, which leaves the joint's own transform free for posing.
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Offset = at;
        // Only a capsule's height is halved: a length of 0.4 is stored as 0.2, because the capsule
        // mesh is two units tall at size 1. Callers therefore pass full lengths for every shape.
        renderer.Size = mesh == PrimitiveMesh.Capsule ? new Vector3(size.X, size.Y / 2f, size.Z) : size;
        renderer.Color = color;
        renderer.Lit = lit;
        return renderer;
    }

    /// <summary>A piece turned by <paramref name="rotation"/>: a child object of its own at <paramref name="at"/>.</summary>
    public static MeshRenderer Turned(SceneObject obj, string name, PrimitiveMesh mesh, Vector3 at, Quaternion rotation, Vector3 size, Color color)
    {
        // Piece can shift a mesh but not turn it, hence the child object. The mesh sits at the
        // child's origin, so it turns about its own middle.
        var child = Joint(obj.Transform, name, at);
        child.Transform.LocalRotation = rotation;
        return Piece(child, mesh, Vector3.Zero, size, color);
    }

    /// <summary>A colour scaled towards black (below 1) or towards full (above 1).</summary>
    public static Color Darker(Color c, float f) =>
        new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);

    /// <summary>
    /// Heights here are fractions of the torso's length above the waist joint, so the outfit
    /// stretches with the body.
    /// </summary>
    private static void BuildTorso(Transform hips, CharacterLook look, RigProportions p)
    {
        var b = look.Bulk;
        var tl = p.TorsoLength;
        var torso = Joint(hips, CharacterRig.TorsoName, new Vector3(0f, p.WaistHeight, 0f));
        var chest = Piece(torso, PrimitiveMesh.Box, new Vector3(0f, tl * 0.66f, 0f), new Vector3(p.ChestWidth, tl * 0.62f, p.ChestDepth), look.Shirt);
        chest.CastsBlobShadow = true;
        // The belly spans -0.03 to 0.47 of the torso's length and the chest above it 0.35 to 0.97,
        // so the two overlap and leave no gap at the waist or between them.
        Piece(torso, PrimitiveMesh.Box, new Vector3(0f, tl * 0.22f, 0f), new Vector3(p.ChestWidth * 0.86f, tl * 0.5f, p.ChestDepth * 0.92f), look.Shirt);
        Piece(torso, PrimitiveMesh.Capsule, new Vector3(0f, tl * 0.93f, 0f), new Vector3(p.ChestWidth * 0.98f, p.ChestWidth * 0.5f, p.ChestDepth * 0.96f), look.Shirt);

        var front = p.ChestDepth / 2f;
        // A value that matches no case adds no vest. The vest is 0.07 deeper than the chest, so
        // its face lies at front + 0.035, and the pieces on it start slightly behind that to look
        // attached.
        switch (look.Vest)
        {
            case "plate":
                Piece(torso, PrimitiveMesh.Box, new Vector3(0f, tl * 0.6f, 0f), new Vector3(p.ChestWidth + 0.03f, tl * 0.6f, p.ChestDepth + 0.07f), look.VestColor);
                Piece(torso, PrimitiveMesh.Box, new Vector3(0f, tl * 0.6f, front + 0.04f), new Vector3(p.ChestWidth * 0.7f, tl * 0.04f, 0.012f), Darker(look.VestColor, 0.75f));
                break;
            case "pouches":
                Piece(torso, PrimitiveMesh.Box, new Vector3(0f, tl * 0.6f, 0f), new Vector3(p.ChestWidth + 0.03f, tl * 0.62f, p.ChestDepth + 0.07f), look.VestColor);
                // Three pouches, centred at -0.3, 0 and 0.3 of the chest's width. Each is 0.24
                // wide on that scale, which leaves gaps of 0.06.
                for (var i = -1; i <= 1; i++)
                {
                    Piece(torso, PrimitiveMesh.Box, new Vector3(i * p.ChestWidth * 0.3f, tl * 0.42f, front + 0.06f), new Vector3(p.ChestWidth * 0.24f, tl * 0.22f, 0.06f), Darker(look.VestColor, 0.85f));
                }

                Piece(torso, PrimitiveMesh.Box, new Vector3(p.ChestWidth * 0.28f, tl * 0.78f, front + 0.055f), new Vector3(0.06f, 0.1f, 0.05f), Darker(look.VestColor, 0.7f));
                break;
        }

        // A vest's back face lies at -front - 0.035, so a backpack starting at this depth sinks
        // 0.015 into it.
        var back = -front - 0.02f;
        switch (look.Pack)
        {
            case "backpack":
                Piece(torso, PrimitiveMesh.Box, new Vector3(0f, tl * 0.55f, back - 0.09f), new Vector3(p.ChestWidth * 0.78f, tl * 0.66f, 0.18f), Darker(look.VestColor, 0.8f));
                Piece(torso, PrimitiveMesh.Box, new Vector3(0f, tl * 0.42f, back - 0.19f), new Vector3(p.ChestWidth * 0.6f, tl * 0.3f, 0.05f), Darker(look.VestColor, 0.7f));
                // The cylinder's length runs along Y, so a quarter turn about Z lays the roll
                // across the shoulders; the size's Y is its width from side to side.
                Turned(torso, "Bedroll", PrimitiveMesh.Cylinder, new Vector3(0f, tl * 0.92f, back - 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), new Vector3(0.11f, p.ChestWidth * 0.85f, 0.11f), Darker(look.Trousers, 0.9f));
                break;
            case "radio":
                Piece(torso, PrimitiveMesh.Box, new Vector3(0.04f, tl * 0.58f, back - 0.07f), new Vector3(0.22f, tl * 0.62f, 0.13f), new Color(0.2f, 0.22f, 0.2f));
                // The aerial is 0.42 long and centred 0.2 above 0.9 of the torso, so its foot ends
                // 0.01 below that height, near the set's top at 0.89.
                Piece(torso, PrimitiveMesh.Cylinder, new Vector3(0.11f, (tl * 0.9f) + 0.2f, back - 0.1f), new Vector3(0.014f, 0.42f, 0.014f), new Color(0.12f, 0.12f, 0.12f));
                break;
        }

        BuildHead(torso.Transform, look, p);
        BuildArm(torso.Transform, look, p, -1f);
        BuildArm(torso.Transform, look, p, 1f);
    }

    private static void BuildHead(Transform torso, CharacterLook look, RigProportions p)
    {
        var head = Joint(torso, CharacterRig.HeadName, new Vector3(0f, p.NeckHeight, 0f));
        // The middle of the head, seen from the neck joint. Face, hair and headgear are placed
        // from it, and HeadTop measures from the same height.
        var c = new Vector3(0f, p.HeadCenter, 0.01f);
        // A mask paints neck and skull in the hair colour, leaves out the nose, and makes separate
        // hair needless under a bandana or on a bare head.
        var masked = look.Face == "mask";
        Piece(head, PrimitiveMesh.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.105f, 0.13f, 0.105f), masked ? look.Hair : look.Skin);
        Piece(head, PrimitiveMesh.Sphere, c, new Vector3(HeadSize * 0.95f, HeadSize, HeadSize), masked ? look.Hair : look.Skin);
        // Just inside the skull's front: 0.01 + 0.1128 = 0.1228, against a surface at 0.1275.
        // Pieces centred here are half sunk and do not float.
        var faceFront = c.Z + (HeadSize * 0.48f);
        if (!masked)
        {
            Piece(head, PrimitiveMesh.Box, c + new Vector3(0f, -0.01f, HeadSize * 0.48f), new Vector3(0.035f, 0.045f, 0.04f), Darker(look.Skin, 0.93f));
        }

        switch (look.Face)
        {
            case "goggles":
                Piece(head, PrimitiveMesh.Cylinder, c + new Vector3(0f, 0.02f, 0f), new Vector3(HeadSize * 1.02f, 0.035f, HeadSize * 1.04f), new Color(0.1f, 0.1f, 0.1f));
                Piece(head, PrimitiveMesh.Box, new Vector3(0f, c.Y + 0.02f, faceFront + 0.005f), new Vector3(0.17f, 0.055f, 0.035f), new Color(0.16f, 0.42f, 0.5f));
                break;
            case "sunglasses":
                Piece(head, PrimitiveMesh.Box, new Vector3(0f, c.Y + 0.018f, faceFront), new Vector3(0.16f, 0.034f, 0.02f), new Color(0.05f, 0.05f, 0.06f));
                break;
            case "beard":
                Piece(head, PrimitiveMesh.Sphere, c + new Vector3(0f, -0.055f, 0.045f), new Vector3(HeadSize * 0.85f, HeadSize * 0.55f, HeadSize * 0.75f), look.Hair);
                break;
            case "mask":
                // A balaclava: dark all over but a band of skin round the eyes.
                Piece(head, PrimitiveMesh.Box, new Vector3(0f, c.Y + 0.018f, faceFront - 0.01f), new Vector3(0.15f, 0.045f, 0.04f), look.Skin);
                // The skin band's front is at faceFront + 0.01 and the eyes reach faceFront +
                // 0.017, so they show by 0.007.
                Piece(head, PrimitiveMesh.Box, new Vector3(-0.038f, c.Y + 0.018f, faceFront + 0.012f), new Vector3(0.028f, 0.02f, 0.01f), new Color(0.08f, 0.08f, 0.1f));
                Piece(head, PrimitiveMesh.Box, new Vector3(0.038f, c.Y + 0.018f, faceFront + 0.012f), new Vector3(0.028f, 0.02f, 0.01f), new Color(0.08f, 0.08f, 0.1f));
                break;
        }

        var gear = look.HeadgearColor;
        var trim = look.HeadgearTrim;
        switch (look.Headgear)
        {
            case "helmet":
                Piece(head, PrimitiveMesh.Sphere, c + new Vector3(0f, 0.055f, -0.008f), new Vector3(0.29f, 0.21f, 0.31f), gear);
                Piece(head, PrimitiveMesh.Cylinder, c + new Vector3(0f, 0.012f, -0.008f), new Vector3(0.3f, 0.03f, 0.32f), trim);
                break;
            case "cap":
                Piece(head, PrimitiveMesh.Sphere, c + new Vector3(0f, 0.045f, -0.004f), new Vector3(0.25f, 0.16f, 0.255f), gear);
                Piece(head, PrimitiveMesh.Box, c + new Vector3(0f, 0.03f, 0.15f), new Vector3(0.18f, 0.018f, 0.12f), trim);
                break;
            case "beret":
                Piece(head, PrimitiveMesh.Sphere, c + new Vector3(0f, 0.02f, -0.015f), new Vector3(0.24f, 0.17f, 0.245f), look.Hair);
                Piece(head, PrimitiveMesh.Cylinder, c + new Vector3(0f, 0.055f, -0.005f), new Vector3(0.245f, 0.032f, 0.25f), trim);
                // A tilt of 0.26 radians, about 15 degrees, drops the beret towards -X, the " L"
                // side. Tilting raises its half height from 0.0425 to about 0.055, which gives the
                // 0.14 in HeadTop.
                Turned(head, "Beret", PrimitiveMesh.Sphere, c + new Vector3(-0.03f, 0.085f, -0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.26f), new Vector3(0.285f, 0.085f, 0.27f), gear);
                break;
            case "boonie":
                Piece(head, PrimitiveMesh.Cylinder, c + new Vector3(0f, 0.07f, 0f), new Vector3(0.235f, 0.095f, 0.24f), gear);
                Piece(head, PrimitiveMesh.Cylinder, c + new Vector3(0f, 0.035f, 0f), new Vector3(0.42f, 0.016f, 0.42f), trim);
                Piece(head, PrimitiveMesh.Cylinder, c + new Vector3(0f, 0.05f, 0f), new Vector3(0.245f, 0.025f, 0.25f), Darker(trim, 0.8f));
                break;
            case "bandana":
                if (!masked)
                {
                    Piece(head, PrimitiveMesh.Sphere, c + new Vector3(0f, 0.03f, -0.012f), new Vector3(0.24f, 0.17f, 0.245f), look.Hair);
                }

                Piece(head, PrimitiveMesh.Cylinder, c + new Vector3(0f, 0.05f, 0f), new Vector3(0.245f, 0.05f, 0.25f), gear);
                // Turning about X by a positive angle swings the lower end towards -Z, so the tail
                // stands away from the back of the head.
                Turned(head, "Knot", PrimitiveMesh.Box, c + new Vector3(0.03f, 0.03f, -0.135f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f), new Vector3(0.05f, 0.11f, 0.02f), trim);
                break;
            // Any other value means a bare head. The hair tops out at 0.035 + 0.0825 = 0.1175,
            // within HeadTop's fallback of 0.12.
            default:
                if (!masked)
                {
                    Piece(head, PrimitiveMesh.Sphere, c + new Vector3(0f, 0.035f, -0.012f), new Vector3(0.245f, 0.165f, 0.25f), look.Hair);
                }

                break;
        }
    }

    /// <summary>
    /// Side is -1 or 1: it mirrors the shoulder's X and picks the name suffix. The arm is built
    /// hanging straight down, with the elbow as a joint under the shoulder.
    /// </summary>
    private static void BuildArm(Transform torso, CharacterLook look, RigProportions p, float side)
    {
        var b = look.Bulk;
        var suffix = side < 0f ? " L" : " R";
        var arm = Joint(torso, "Arm" + suffix, new Vector3(side * p.ShoulderHalfWidth, p.TorsoLength - 0.03f, 0f));
        Piece(arm, PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.135f * b, 0.135f * b, 0.135f * b), look.Vest == "none" ? look.Shirt : Darker(look.Shirt, 0.95f));
        // The extra 0.06 carries the capsule 0.03 past both shoulder and elbow, which keeps the
        // joints filled when the arm bends.
        Piece(arm, PrimitiveMesh.Capsule, new Vector3(0f, -p.UpperArmLength / 2f, 0f), new Vector3(0.105f * b, p.UpperArmLength + 0.06f, 0.105f * b), look.Shirt);

        var forearm = Joint(arm.Transform, "Forearm" + suffix, new Vector3(0f, -p.UpperArmLength, 0f));
        var sleeve = look.RolledSleeves ? look.Skin : look.Shirt;
        // This ends at 0.925 of the forearm's length; the hand, centred at the full length, covers
        // the rest.
        Piece(forearm, PrimitiveMesh.Capsule, new Vector3(0f, -p.ForearmLength * 0.45f, 0f), new Vector3(0.09f * b, p.ForearmLength * 0.95f, 0.09f * b), sleeve);
        if (look.RolledSleeves)
        {
            Piece(forearm, PrimitiveMesh.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(0.11f * b, 0.06f, 0.11f * b), Darker(look.Shirt, 0.9f));
        }

        Piece(forearm, PrimitiveMesh.Sphere, new Vector3(0f, -p.ForearmLength, 0f), new Vector3(0.095f, 0.105f, 0.095f), look.Gloves);
    }

    private static void BuildLeg(Transform hips, CharacterLook look, RigProportions p, float side)
    {
        var b = look.Bulk;
        var suffix = side < 0f ? " L" : " R";
        var thigh = Joint(hips, "Leg" + suffix, new Vector3(side * p.HipHalfWidth, 0f, 0f));
        // Reaches 0.04 past hip and knee, so no gap opens when the leg bends.
        Piece(thigh, PrimitiveMesh.Capsule, new Vector3(0f, -p.ThighLength / 2f, 0f), new Vector3(0.155f * b, p.ThighLength + 0.08f, 0.165f * b), look.Trousers);

        var shin = Joint(thigh.Transform, "Shin" + suffix, new Vector3(0f, -p.ThighLength, 0f));
        Piece(shin, PrimitiveMesh.Capsule, new Vector3(0f, -p.ShinLength / 2f, 0f), new Vector3(0.125f * b, p.ShinLength + 0.04f, 0.13f * b), look.Trousers);
        Piece(shin, PrimitiveMesh.Box, new Vector3(0f, -0.02f, 0.06f * b), new Vector3(0.1f * b, 0.09f, 0.05f), Darker(look.Trousers, 0.75f));

        var foot = Joint(shin.Transform, "Foot" + suffix, new Vector3(0f, -p.ShinLength, 0f));
        Piece(foot, PrimitiveMesh.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.135f * b, 0.12f, 0.14f * b), look.Boots);
        // The boot's sole lies exactly AnkleHeight below the ankle joint. The feet meet the ground
        // only while HipHeight equals thigh, shin and ankle together. The forward shift of 0.05
        // puts the toe at 0.185 and the heel at -0.085.
        Piece(foot, PrimitiveMesh.Box, new Vector3(0f, -p.AnkleHeight * 0.5f, 0.05f), new Vector3(0.12f * b, p.AnkleHeight, 0.27f), look.Boots);
    }
}
