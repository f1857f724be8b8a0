/*
 * Checks how a dynamic body moves under gravity, when it is left alone and what it can land on, by
 * running a test runtime frame by frame. The tests get their runtime and body from Falling, and
 * those that need ground add it with Floor. They then advance time with StepFrames and compare the
 * height with a hand-computed value or a bound. Frames and physics steps are different units here:
 * 60 frames give 50 steps of 0.02 s.
 */
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Expected values are computed from these two constants, so they must match the gravity and
    /// the fixed step the engine runs with.
    /// </summary>
    private const float G = 9.81f;
    private const float Step = 0.02f;

    /// <summary>
    /// Places the object before the body is added, so the body starts at the given height with no
    /// earlier position behind it. The collider is optional because the pure falling tests need
    /// nothing to hit.
    /// </summary>
    private static (GameRuntime Runtime, Rigidbody Body) Falling(Vector3 start, bool withCollider = false)
    {
        var rt = TestRuntime.WithScene(_ => { });
        var obj = rt.CreateObject("Body");
        obj.Transform.Position = start;
        if (withCollider)
        {
            obj.AddComponent<SphereCollider>();
        }

        return (rt, obj.AddComponent<Rigidbody>());
    }

    private static void Floor(GameRuntime rt)
    {
        var floor = rt.CreateObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
    }

    [Fact]
    public void Gravity_is_integrated_once_per_physics_step()
    {
        var (rt, body) = Falling(new Vector3(0f, 10f, 0f));

        rt.Step(0.001f); // with what the first frame left over, still short of a step
        Assert.Equal(10f, body.Transform.Position.Y);

        // Counting from here leaves out any step taken before the measured frames.
        var steps = rt.Time.FixedStepCount;
        rt.StepFrames(60);
        var n = rt.Time.FixedStepCount - steps;

        // Velocity first, then position: after n steps the drop is g dt² n(n+1)/2.
        Assert.Equal(50, n);
        // With n = 50 the speed is 9.81 * 0.02 * 50 = 9.81 down, and the drop is 9.81 * 0.0004 *
        // 1275, about 5.003, so the body ends near 4.997. Updating the position before the
        // velocity would give 1225 instead of 1275 and miss the tolerance.
        Assert.Equal(-G * Step * n, body.Velocity.Y, 1e-3f);
        Assert.Equal(10f - (G * Step * Step * n * (n + 1) / 2), body.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void Nothing_falls_while_time_stands_still()
    {
        var (rt, body) = Falling(new Vector3(0f, 10f, 0f));
        rt.Time.TimeScale = 0f;

        rt.StepFrames(60);

        Assert.Equal(10f, body.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Theory]
    [InlineData("kinematic")]
    [InlineData("disabled")]
    public void Kinematic_and_disabled_bodies_are_left_alone(string kind)
    {
        var (rt, body) = Falling(new Vector3(0f, 10f, 0f));
        // The sideways velocity makes the check stricter: a body that skipped gravity but was
        // still moved by its velocity would leave x = 0.
        body.Velocity = new Vector3(1f, 0f, 0f);
        if (kind == "kinematic")
        {
            body.IsKinematic = true;
        }
        else
        {
            body.Enabled = false;
        }

        rt.StepFrames(60);

        Assert.Equal(new Vector3(0f, 10f, 0f), body.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_made_dynamic_while_enabled_falls_and_stops_again_when_made_kinematic()
    {
        // The step skips kinematic bodies by a flag kept beside each: it must follow the flag's changes, and a
        // slot taken over after a gap closes must keep its own.
        var (rt, body) = Falling(new Vector3(0f, 10f, 0f));
        body.IsKinematic = true;
        // Forty more bodies fill the slots after the first one, so disabling them later opens many
        // gaps at once.
        var others = Enumerable.Range(0, 40).Select(i => rt.CreateObject("Other " + i).AddComponent<Rigidbody>()).ToList();
        others.ForEach(o => o.IsKinematic = true);
        rt.StepFrames(10);
        Assert.Equal(10f, body.Transform.Position.Y);

        body.IsKinematic = false;
        // Thirty frames are half a second, a fall of roughly 1.2, which takes the body from 10 to
        // below 9.
        rt.StepFrames(30);
        var fallen = body.Transform.Position.Y;
        Assert.True(fallen < 9f, $"the body should fall, it is at {fallen}");

        others.ForEach(o => o.Enabled = false);
        // Added after the others are disabled and given the opposite flag history to the first
        // body, so a flag left over from an earlier slot owner would show as the wrong one moving.
        var late = rt.CreateObject("Late").AddComponent<Rigidbody>();
        late.IsKinematic = true;
        late.Transform.Position = new Vector3(5f, 3f, 0f);
        body.IsKinematic = true;
        rt.StepFrames(30);
        Assert.Equal(fallen, body.Transform.Position.Y);
        Assert.Equal(3f, late.Transform.Position.Y);

        late.IsKinematic = false;
        rt.StepFrames(30);
        Assert.True(late.Transform.Position.Y < 2.5f, $"the late body should fall, it is at {late.Transform.Position.Y}");
    }

    [Fact]
    public void A_body_with_a_collider_comes_to_rest_on_the_floor()
    {
        var (rt, body) = Falling(new Vector3(0f, 2.5f, 0f), withCollider: true);
        Floor(rt);

        rt.StepFrames(180);

        // The floor's top is at 0, so a centre at 0.5 is the sphere resting on its radius. The
        // second check, 60 frames later, catches a body that sinks slowly or starts to bounce.
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.02f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        rt.StepFrames(60);
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void A_body_whose_collider_is_disabled_falls_through_the_floor()
    {
        var (rt, body) = Falling(new Vector3(0f, 2.5f, 0f), withCollider: true);
        body.Owner.GetComponent<SphereCollider>()!.Enabled = false;
        Floor(rt);

        rt.StepFrames(120);

        // Two seconds of free fall cover almost 20 units, so a body that passes the floor ends
        // near -17, while one that lands stays above 0.
        Assert.True(body.Transform.Position.Y < -5f, $"y = {body.Transform.Position.Y}");
    }

    [Fact]
    public void A_body_does_not_land_on_a_floor_on_the_ignored_layer()
    {
        var (rt, body) = Falling(new Vector3(0f, 2.5f, 0f), withCollider: true);
        Floor(rt);
        rt.Scenes.ActiveScene.FindRoot("Floor")!.Layer = Layers.IgnoreRaycast;

        rt.StepFrames(120);

        Assert.True(body.Transform.Position.Y < -5f, $"y = {body.Transform.Position.Y}");
    }
}
