/*
 * Assembles a gun out of primitive boxes and cylinders hung on the scene object it is given, with
 * the look's Model string choosing the shape. Build places the parts through the small private
 * helpers, which hand over to SoldierModel to create the pieces, then adds the left hand's joint
 * and returns the points where shots and shells leave. Coordinates are fixed numbers in the gun's
 * own axes, measured from the grip, so the returned points don't follow the parts: move a barrel
 * or receiver and its tuple must be changed by hand.
 */
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Art;

/// <summary>
/// Builds the gun models, each with its own silhouette: a handgun, a compact SMG with a long magazine and a
/// wire stock, a rifle with a curved magazine and a carry rail, a pump shotgun with its tube and wooden
/// fore-end, a long sniper rifle with scope and bipod. A model's origin is its grip (where the right hand
/// holds) and it points along +Z; its child "Support" is where the left hand goes.
/// </summary>
internal static class GunModels
{
    /// <summary>Name of the left hand's point on a gun model.</summary>
    public const string SupportName = "Support";

    /// <summary>
    /// A quarter turn about X carries the cylinder's own Y axis onto +Z, the direction the gun
    /// points.
    /// </summary>
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>
    /// Builds the model <paramref name="look"/> on <paramref name="gun"/> (an empty object at the grip). Returns
    /// the muzzle and the ejection port in the gun's axes and whether the gun is a handgun, held out at arm's length.
    /// </summary>
    public static (Vector3 Muzzle, Vector3 ShellPort, bool Extended) Build(SceneObject gun, GunLook look)
    {
        // The names tell the usual role only: the sniper's butt plate and the pistol's grip also
        // take Trim. The dark shade is derived from Body, so recolouring Body changes the small
        // metal parts along with it.
        var metal = look.Body;
        var wood = look.Trim;
        var dark = SoldierModel.Darker(metal, 0.7f);
        switch (look.Model)
        {
            // The slide reaches z = 0.06 + 0.21 / 2 = 0.165 and the muzzle point lies just ahead
            // of it at 0.17, at the slide's height. The ejection port's x of 0.022 is slightly
            // outside the slide's half width of 0.018, so shells start clear of the metal. This is
            // the one model that returns true for Extended.
            case "pistol":
                Grip(gun, wood, 0.1f);
                Box(gun, new Vector3(0f, 0.04f, 0.06f), new Vector3(0.036f, 0.045f, 0.21f), metal);
                Box(gun, new Vector3(0f, 0.012f, 0.045f), new Vector3(0.032f, 0.025f, 0.16f), dark);
                Box(gun, new Vector3(0f, -0.018f, 0.045f), new Vector3(0.012f, 0.03f, 0.05f), dark);
                Box(gun, new Vector3(0f, 0.068f, 0.15f), new Vector3(0.008f, 0.012f, 0.01f), dark);
                Support(gun, new Vector3(-0.03f, -0.035f, 0.005f));
                return (new Vector3(0f, 0.04f, 0.17f), new Vector3(0.022f, 0.05f, 0.06f), true);

            case "smg":
                Grip(gun, dark, 0.1f);
                Box(gun, new Vector3(0f, 0.05f, 0.07f), new Vector3(0.052f, 0.075f, 0.3f), metal);
                Tube(gun, new Vector3(0f, 0.058f, 0.27f), 0.028f, 0.12f, dark);
                Tube(gun, new Vector3(0f, 0.058f, 0.335f), 0.038f, 0.03f, dark);
                // The long magazine, which doubles as the left hand's hold: the Support point at z
                // = 0.14 lies within it, so the two must move together.
                Box(gun, new Vector3(0f, -0.075f, 0.145f), new Vector3(0.03f, 0.22f, 0.045f), dark);
                Box(gun, new Vector3(0f, 0.095f, 0.04f), new Vector3(0.018f, 0.018f, 0.16f), dark);
                Box(gun, new Vector3(0f, 0.055f, -0.17f), new Vector3(0.014f, 0.014f, 0.26f), dark);
                Box(gun, new Vector3(0f, -0.005f, -0.17f), new Vector3(0.014f, 0.014f, 0.24f), dark);
                Box(gun, new Vector3(0f, 0.02f, -0.3f), new Vector3(0.05f, 0.095f, 0.02f), dark);
                Support(gun, new Vector3(-0.012f, -0.06f, 0.14f));
                return (new Vector3(0f, 0.058f, 0.35f), new Vector3(0.03f, 0.07f, 0.11f), false);

            case "shotgun":
                Box(gun, new Vector3(0f, 0.045f, 0.06f), new Vector3(0.056f, 0.08f, 0.22f), metal);
                // The barrel spans z = 0.17 to 0.71 (0.44 plus or minus half of 0.54), and its
                // front end is the muzzle returned below.
                Tube(gun, new Vector3(0f, 0.075f, 0.44f), 0.03f, 0.54f, metal);
                Tube(gun, new Vector3(0f, 0.038f, 0.38f), 0.032f, 0.42f, dark);
                Box(gun, new Vector3(0f, 0.032f, 0.36f), new Vector3(0.058f, 0.055f, 0.17f), wood);
                // The negative turn about X lowers the rear end, so the stock slopes down from the
                // receiver to meet the butt plate. There is no separate Grip call here; the
                // stock's front end passes the origin, where the right hand holds.
                Turned(gun, PrimitiveMesh.Box, new Vector3(0f, 0.005f, -0.17f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f), new Vector3(0.046f, 0.085f, 0.32f), wood);
                Box(gun, new Vector3(0f, -0.03f, -0.34f), new Vector3(0.05f, 0.14f, 0.04f), SoldierModel.Darker(wood, 0.6f));
                Box(gun, new Vector3(0f, 0.095f, 0.7f), new Vector3(0.01f, 0.014f, 0.012f), new Color(0.85f, 0.8f, 0.6f));
                Support(gun, new Vector3(-0.012f, 0.01f, 0.36f));
                return (new Vector3(0f, 0.075f, 0.71f), new Vector3(0.035f, 0.05f, 0.08f), false);

            case "sniper":
                Grip(gun, dark, 0.09f);
                Box(gun, new Vector3(0f, 0.045f, 0.06f), new Vector3(0.052f, 0.072f, 0.32f), metal);
                Box(gun, new Vector3(0f, 0.03f, 0.33f), new Vector3(0.056f, 0.06f, 0.24f), metal);
                Tube(gun, new Vector3(0f, 0.055f, 0.66f), 0.026f, 0.62f, dark);
                Tube(gun, new Vector3(0f, 0.055f, 0.98f), 0.04f, 0.06f, dark);
                Tube(gun, new Vector3(0f, 0.135f, 0.08f), 0.05f, 0.3f, dark);
                Tube(gun, new Vector3(0f, 0.135f, 0.25f), 0.068f, 0.06f, dark);
                Tube(gun, new Vector3(0f, 0.135f, -0.08f), 0.06f, 0.05f, dark);
                // Two mounts that bridge receiver and scope: they span y = 0.08 to 0.12, while the
                // receiver's top is at 0.081 and the scope tube's underside at 0.11.
                Box(gun, new Vector3(0f, 0.1f, 0.02f), new Vector3(0.02f, 0.04f, 0.02f), dark);
                Box(gun, new Vector3(0f, 0.1f, 0.15f), new Vector3(0.02f, 0.04f, 0.02f), dark);
                Box(gun, new Vector3(0f, -0.015f, 0.11f), new Vector3(0.04f, 0.08f, 0.08f), dark);
                Box(gun, new Vector3(0f, 0.0f, -0.21f), new Vector3(0.05f, 0.12f, 0.4f), metal);
                Box(gun, new Vector3(0f, 0.075f, -0.2f), new Vector3(0.046f, 0.04f, 0.16f), SoldierModel.Darker(metal, 0.85f));
                Box(gun, new Vector3(0f, -0.02f, -0.41f), new Vector3(0.052f, 0.15f, 0.035f), wood);
                // The bipod's legs turn about their centres by opposite angles, which brings their
                // tops together near x = 0 and spreads their feet to about 0.06 on either side.
                // Changing one sign alone would make the legs parallel.
                Turned(gun, PrimitiveMesh.Box, new Vector3(-0.035f, -0.06f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f), new Vector3(0.012f, 0.16f, 0.012f), dark);
                Turned(gun, PrimitiveMesh.Box, new Vector3(0.035f, -0.06f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f), new Vector3(0.012f, 0.16f, 0.012f), dark);
                Support(gun, new Vector3(-0.012f, -0.005f, 0.33f));
                return (new Vector3(0f, 0.055f, 1.01f), new Vector3(0.03f, 0.06f, 0.06f), false);

            // Catches every Model value that matches no case above, null and other spellings
            // included, so an unknown name gives a rifle and no error.
            default: // rifle
                Grip(gun, dark, 0.1f);
                Box(gun, new Vector3(0f, 0.05f, 0.06f), new Vector3(0.056f, 0.085f, 0.36f), metal);
                Box(gun, new Vector3(0f, 0.05f, 0.36f), new Vector3(0.064f, 0.07f, 0.26f), wood);
                Tube(gun, new Vector3(0f, 0.055f, 0.58f), 0.024f, 0.2f, dark);
                Tube(gun, new Vector3(0f, 0.055f, 0.69f), 0.034f, 0.04f, dark);
                Box(gun, new Vector3(0f, 0.11f, 0.47f), new Vector3(0.012f, 0.06f, 0.016f), dark);
                Box(gun, new Vector3(0f, 0.115f, 0.07f), new Vector3(0.03f, 0.03f, 0.14f), dark);
                // The tilt of -0.25 about X pushes the magazine's foot forward by about 0.02 and
                // its top back by as much, which suggests the curve with a single straight box.
                Turned(gun, PrimitiveMesh.Box, new Vector3(0f, -0.055f, 0.13f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f), new Vector3(0.034f, 0.17f, 0.06f), dark);
                Box(gun, new Vector3(0f, 0.03f, -0.2f), new Vector3(0.046f, 0.09f, 0.26f), wood);
                Box(gun, new Vector3(0f, 0.01f, -0.34f), new Vector3(0.05f, 0.14f, 0.04f), SoldierModel.Darker(wood, 0.7f));
                Support(gun, new Vector3(-0.012f, 0.005f, 0.36f));
                return (new Vector3(0f, 0.055f, 0.71f), new Vector3(0.035f, 0.065f, 0.1f), false);
        }
    }

    /// <summary>
    /// The turn of 0.3 about X rakes the foot of the grip backwards. The centre is fixed, so a
    /// greater length grows the grip at both ends, upwards into the body as well as down.
    /// </summary>
    private static void Grip(SceneObject gun, Color color, float length) =>
        Turned(gun, PrimitiveMesh.Box, new Vector3(0f, -0.035f, -0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f), new Vector3(0.032f, length, 0.045f), color);

    private static void Box(SceneObject gun, Vector3 at, Vector3 size, Color color) =>
        SoldierModel.Piece(gun, PrimitiveMesh.Box, at, size, color);

    // A barrel or tube along +Z: the cylinder stood on its side.
    private static void Tube(SceneObject gun, Vector3 at, float diameter, float length, Color color) =>
        SoldierModel.Turned(gun, "Tube", PrimitiveMesh.Cylinder, at, AlongZ, new Vector3(diameter, length, diameter), color);

    private static void Turned(SceneObject gun, PrimitiveMesh mesh, Vector3 at, Quaternion rotation, Vector3 size, Color color) =>
        SoldierModel.Turned(gun, "Part", mesh, at, rotation, size, color);

    /// <summary>
    /// Each model calls this once, so that code looking for SupportName finds a left hand point
    /// whichever gun was built.
    /// </summary>
    private static void Support(SceneObject gun, Vector3 at) => SoldierModel.Joint(gun.Transform, SupportName, at);
}
