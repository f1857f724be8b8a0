/*
 * Checks raycasts and linecasts against hand-worked distances and normals. Most tests start from
 * Empty, place unit boxes through Box and cast along an axis, so a box centred at z = 5 is entered
 * at 4.5. Two tests are driven by tables: one puts the near box into various states and sees
 * whether the ray reaches the far one, the other turns and scales each shape. The rest cover
 * starts inside a shape, segment ends, zero-length casts and colliders that change between casts.
 */
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Physics;

public class RaycastTests
{
    private static GameRuntime Empty() => TestRuntime.WithScene(_ => { });

    private static BoxCollider Box(GameRuntime rt, string name, Vector3 position, Transform? parent = null)
    {
        var obj = rt.CreateObject(name, parent);
        // The position is in world space, so a box under a parent still ends up at the given
        // point.
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>();
    }

    [Fact]
    public void The_nearest_hit_wins_whatever_the_order_of_the_colliders()
    {
        var rt = Empty();
        // Far is created first and Near second, so neither the first nor the last collider may win
        // by its order alone.
        Box(rt, "Far", new Vector3(0f, 0f, 15f));
        Box(rt, "Near", new Vector3(0f, 0f, 5f));
        Box(rt, "Middle", new Vector3(0f, 0f, 10f));

        // The direction is three units long, yet the distance below is 4.5: distances are world
        // units, not multiples of the direction.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit));
        Assert.Equal("Near", hit.Owner.Name);
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
        AssertNear(new Vector3(0f, 0f, 4.5f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);

        // The limit of 4 ends short of the nearest face at 4.5.
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4f));
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 0f, 20f), -Vector3.UnitZ, out var back));
        Assert.Equal("Far", back.Owner.Name);
    }

    public static TheoryData<string, string> NearBoxStates => new()
    {
        { "enabled", "Near" },
        { "collider disabled", "Far" },
        { "object inactive", "Far" },
        { "parent inactive", "Far" },
        { "collider destroyed", "Far" },
        { "object destroyed", "Far" },
        { "on the ignored layer", "Far" },
        { "on the ignored layer, all layers asked for", "Far" },
        { "on a layer outside the mask", "Far" },
        { "disabled and enabled again", "Near" },
        { "deactivated and activated again", "Near" },
    };

    [Theory]
    [MemberData(nameof(NearBoxStates))]
    public void Only_enabled_colliders_on_active_objects_and_asked_for_layers_are_hit(string state, string expected)
    {
        var rt = Empty();
        var parent = rt.CreateObject("Parent");
        var near = Box(rt, "Near", new Vector3(0f, 0f, 5f), parent.Transform);
        Box(rt, "Far", new Vector3(0f, 0f, 10f));
        var mask = Layers.DefaultRaycastMask;

        // The strings must match those in NearBoxStates. "enabled" has no case on purpose of the
        // table: the near box is simply left untouched and expected to be hit.
        switch (state)
        {
            case "collider disabled": near.Enabled = false; break;
            case "object inactive": near.Owner.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            // DestroyNow, because the casts follow without a Step that would carry out a deferred
            // Destroy.
            case "collider destroyed": rt.DestroyNow(near); break;
            case "object destroyed": rt.DestroyNow(near.Owner); break;
            case "on the ignored layer": near.Owner.Layer = Layers.IgnoreRaycast; break;
            case "on the ignored layer, all layers asked for":
                near.Owner.Layer = Layers.IgnoreRaycast;
                mask = Layers.AllMask;
                break;
            case "on a layer outside the mask":
                near.Owner.Layer = 8;
                // Every layer but 8, so the far box on the default layer still counts.
                mask = ~Layers.Mask(8);
                break;
            case "disabled and enabled again":
                near.Enabled = false;
                near.Enabled = true;
                break;
            case "deactivated and activated again":
                near.Owner.SetActive(false);
                near.Owner.SetActive(true);
                break;
        }

        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, layerMask: mask));
        Assert.Equal(expected, hit.Owner.Name);
        // A segment long enough to pass both boxes must obey the same rules as the ray.
        Assert.True(rt.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 20f), out var line, mask));
        Assert.Equal(expected, line.Owner.Name);
    }

    private static readonly Quaternion QuarterTurnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
    /// <summary>
    /// Takes the capsule's upright axis onto the X axis.
    /// </summary>
    private static readonly Quaternion QuarterTurnZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>A shape at (0, 0, 5) under some placement, a ray from z = 0 along +Z at a sideways offset, and the expected distance (or no hit).</summary>
    public static TheoryData<string, float, float?> Shapes => new()
    {
        // A unit box stretched 4x along X, then turned a quarter about Y: 4 long along Z, 1 wide along X.
        { "stretched turned box", 0f, 3f },
        { "stretched turned box", 0.4f, 3f },
        { "stretched turned box", 1f, null },

        // A sphere of radius 0.5 scaled 2x: radius 1.
        { "scaled sphere", 0f, 4f },
        { "scaled sphere", 0.9f, 5f - MathF.Sqrt(1f - 0.81f) },
        { "scaled sphere", 1.1f, null },

        // The same sphere scaled 3x along Z only: an ellipsoid reaching 1.5 towards the ray.
        { "ellipsoid", 0f, 3.5f },

        // An upright capsule (radius 0.5, height 2) turned a quarter about Z: lying along X from -1 to 1.
        { "lying capsule", 0f, 4.5f },
        { "lying capsule", -0.9f, 5f - MathF.Sqrt(0.25f - 0.16f) },
        { "lying capsule", 1.1f, null },

        // The same capsule upright: only 1 wide along X.
        { "upright capsule", 0f, 4.5f },
        { "upright capsule", 0.9f, null },
    };

    /// <summary>
    /// A null distance means a miss. For the sphere at offset 0.9, the surface lies sqrt(1 - 0.81)
    /// = 0.436 before the centre, giving 4.564. The lying capsule's end cap is centred at x = -0.5,
    /// so offset -0.9 is 0.4 from it and the hit is at 5 - 0.3 = 4.7.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_hit_exactly_under_rotation_and_scale(string shape, float offsetX, float? distance)
    {
        var rt = Empty();
        var obj = rt.CreateObject(shape);
        obj.Transform.Position = new Vector3(0f, 0f, 5f);
        switch (shape)
        {
            case "stretched turned box":
                obj.Transform.LocalScale = new Vector3(4f, 1f, 1f);
                obj.Transform.Rotation = QuarterTurnY;
                obj.AddComponent<BoxCollider>();
                break;
            case "scaled sphere":
                obj.Transform.LocalScale = new Vector3(2f);
                obj.AddComponent<SphereCollider>();
                break;
            case "ellipsoid":
                obj.Transform.LocalScale = new Vector3(2f, 2f, 3f);
                obj.AddComponent<SphereCollider>();
                break;
            case "lying capsule":
                obj.Transform.Rotation = QuarterTurnZ;
                obj.AddComponent<CapsuleCollider>();
                break;
            default:
                obj.AddComponent<CapsuleCollider>();
                break;
        }

        var hit = rt.Physics.Raycast(new Vector3(offsetX, 0f, 0f), Vector3.UnitZ, out var result);

        // A hit or a miss is settled first; the distance is only compared where one is expected.
        Assert.Equal(distance.HasValue, hit);
        if (distance is { } d)
        {
            Assert.Equal(d, result.Distance, 1e-3f);
        }
    }

    [Fact]
    public void A_turned_box_reports_its_face_normal_in_world_space()
    {
        var rt = Empty();
        var box = Box(rt, "Box", new Vector3(5f, 0f, 0f));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);

        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));

        // Through the centre the ray enters the face whose normal was -X, now turned 30 degrees.
        Assert.Equal(5f - (0.5f / MathF.Cos(MathF.PI / 6)), hit.Distance, 1e-4f);
        // Turning -X by 30 degrees about Y gives about (-0.866, 0, 0.5); the normal has to turn
        // with the box, not stay on a world axis.
        AssertNear(new Vector3(-MathF.Cos(MathF.PI / 6), 0f, MathF.Sin(MathF.PI / 6)), hit.Normal);
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_hits_it_at_distance_zero()
    {
        var rt = Empty();
        Box(rt, "Around", Vector3.Zero);

        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void Segments_hit_only_what_lies_between_their_ends()
    {
        var rt = Empty();
        Box(rt, "Wall", new Vector3(0f, 0f, 5f));

        // Ends at 4, half a unit before the wall's face at 4.5.
        Assert.False(rt.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 4f), out _));
        Assert.True(rt.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 6f), out var hit));
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
        // Both ends lie on the wall's face, but a segment without length has no direction and hits
        // nothing; the zero direction below is treated alike.
        Assert.False(rt.Physics.Linecast(new Vector3(0f, 0f, 4.5f), new Vector3(0f, 0f, 4.5f), out _));
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Casts_follow_a_collider_that_moved_or_changed_shape()
    {
        var rt = Empty();
        var box = Box(rt, "Box", new Vector3(0f, 0f, 5f));
        // This cast comes before any change, so whatever the physics keeps from it is out of date
        // for the casts below.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        box.Transform.Position = new Vector3(10f, 0f, 5f);
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(rt.Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out _));

        // The centre is relative to the transform: 10 - 10 puts the box back on the ray although
        // its object stays at x = 10.
        box.Center = new Vector3(-10f, 0f, 0f);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var moved));
        Assert.Equal(4.5f, moved.Distance, 1e-4f);

        // With a depth of 3 the near face moves to 5 - 1.5 = 3.5.
        box.Size = new Vector3(1f, 1f, 3f);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var grown));
        Assert.Equal(3.5f, grown.Distance, 1e-4f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
