/*
 * Checks how transforms combine position, rotation and scale down a hierarchy, how reparenting
 * treats them, and how children are looked up. Each test uses a bare GameRuntime, whose new
 * objects without a parent become roots of the active scene. World values are worked out by hand
 * and compared within a small tolerance.
 */
using System.Numerics;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Tests.Objects;

public class TransformTests
{
    private static readonly Quaternion QuarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    [Fact]
    public void A_quarter_turn_about_up_turns_forward_into_right()
    {
        using var rt = new GameRuntime();
        var t = rt.CreateObject("A").Transform;

        t.Rotation = QuarterTurn;

        AssertNear(Vector3.UnitX, t.Forward);
        AssertNear(-Vector3.UnitZ, t.Right);
        AssertNear(new Vector3(0f, 90f, 0f), t.EulerAngles);
    }

    [Fact]
    public void World_placement_follows_the_parent_and_is_refreshed_when_an_ancestor_moves()
    {
        using var rt = new GameRuntime();
        var root = rt.CreateObject("Root").Transform;
        var mid = rt.CreateObject("Mid", root).Transform;
        var leaf = rt.CreateObject("Leaf", mid).Transform;
        root.Position = new Vector3(10f, 0f, 0f);
        root.Rotation = QuarterTurn;
        mid.LocalScale = new Vector3(2f);
        leaf.LocalPosition = new Vector3(0f, 0f, 1f);

        // The local (0, 0, 1) is doubled by mid to (0, 0, 2), turned by root to (2, 0, 0), then
        // shifted by 10 to x = 12.
        AssertNear(new Vector3(12f, 0f, 0f), leaf.Position);
        Assert.Equal(new Vector3(2f), leaf.LossyScale);
        // Taken after the world position was read, so the move of root below is the only thing
        // that can change it.
        var version = leaf.Version;

        root.Position = Vector3.Zero;

        Assert.NotEqual(version, leaf.Version);
        AssertNear(new Vector3(2f, 0f, 0f), leaf.Position);
        AssertNear(leaf.LocalPosition, mid.InverseTransformPoint(leaf.Position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_asked_not_to()
    {
        using var rt = new GameRuntime();
        var parent = rt.CreateObject("Parent").Transform;
        parent.Position = new Vector3(0f, 5f, 0f);
        parent.Rotation = QuarterTurn;
        parent.LocalScale = new Vector3(2f);
        var child = rt.CreateObject("Child").Transform;
        child.Position = new Vector3(1f, 1f, 1f);

        child.SetParent(parent);

        // To stay at (1, 1, 1) under this parent, the child needs the local position (-0.5, -2,
        // 0.5) and a local scale of 0.5.
        AssertNear(new Vector3(1f, 1f, 1f), child.Position);
        Assert.Equal(new Vector3(1f), child.LossyScale);
        Assert.DoesNotContain(child.Owner, rt.Scenes.ActiveScene.Roots);
        // The child is already below the parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));

        child.SetParent(null, worldPositionStays: false);

        // Without a parent there is nothing to combine with, so local and world position coincide.
        AssertNear(child.LocalPosition, child.Position);
        Assert.Contains(child.Owner, rt.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Children_are_found_by_name_and_path()
    {
        using var rt = new GameRuntime();
        var level = rt.CreateObject("Level 1").Transform;
        var covers = rt.CreateObject("Cover Positions", level).Transform;
        var point = rt.CreateObject("Point", covers).Transform;

        Assert.Same(point, level.FindPath("Cover Positions/Point"));
        Assert.Same(point, level.FindDeep("Point"));
        // Find looks at direct children only; FindDeep goes down further, and FindPath takes one
        // name per slash, spaces included.
        Assert.Null(level.Find("Point"));
        Assert.Null(level.FindPath("Cover Positions/Nowhere"));
        Assert.True(point.IsChildOf(level));
        Assert.Same(level, point.Root);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
