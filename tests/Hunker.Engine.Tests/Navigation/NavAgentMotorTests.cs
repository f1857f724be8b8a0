/*
 * Tests the steering of a path follower on its own, with no scene, by calling Step with a fixed
 * time and checking the state after it. PathOf and MotorOn prepare a motor standing on the first
 * corner of a path with known limits. From there Step moves and turns it until it drops the path
 * on arrival, so loops run on HasPath with a cap on frames to keep a stuck motor from hanging the
 * run. One test uses a path found on a built grid, and the last checks that steering allocates no
 * memory.
 */
using System.Numerics;
using Hunker.Engine.Navigation;
using Hunker.Engine.Tests.Support;
using Hunker.Testing;

namespace Hunker.Engine.Tests.Navigation;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class NavAgentMotorTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Allowance for float rounding when a value is held against a limit.
    /// </summary>
    private const float Slack = 1e-4f;

    private static NavPath PathOf(params Vector3[] corners)
    {
        var path = new NavPath();
        foreach (var corner in corners)
        {
            path.Add(corner);
        }

        return path;
    }

    private static NavAgentMotor MotorOn(NavPath path, float stoppingDistance = 0f)
    {
        var motor = new NavAgentMotor { Speed = 3.5f, Acceleration = 8f, AngularSpeed = 120f, StoppingDistance = stoppingDistance };
        // The motor is put on the first corner before it gets the path, so that it does not start
        // with a walk to reach it.
        motor.Warp(path[0]);
        motor.SetPath(path);
        return motor;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Agent_arrives_and_rests_within_the_stopping_distance_keeping_to_its_limits(float stoppingDistance)
    {
        var end = new Vector3(6f, 0f, 8f);
        // Two legs of 6 and 8 units with a right-angled corner between them, so the limits are
        // tested in a turn as well as on the straight.
        var motor = MotorOn(PathOf(Vector3.Zero, new Vector3(6f, 0f, 0f), end), stoppingDistance);
        var topSpeed = 0f;
        var frames = 0;

        while (motor.HasPath && frames++ < 60 * 20)
        {
            // Velocity and heading are kept from before the step, so the checks below see the
            // change of one step: at most 8 / 60, about 0.13 units per second, and 120 / 60 = 2
            // degrees.
            var velocity = motor.Velocity;
            var yaw = motor.YawDegrees;
            motor.Step(Dt);

            Assert.True(motor.Velocity.Length() <= motor.Speed + Slack, $"frame {frames}: speed {motor.Velocity.Length()}");
            // The change is measured as a vector, so swinging the velocity round the corner uses
            // up acceleration just as speeding up does.
            Assert.True((motor.Velocity - velocity).Length() <= (motor.Acceleration * Dt) + Slack, $"frame {frames}: velocity jumped");
            Assert.True(MathF.Abs(DeltaDegrees(yaw, motor.YawDegrees)) <= (motor.AngularSpeed * Dt) + Slack, $"frame {frames}: turned too fast");
            Assert.Equal(0f, motor.Position.Y);
            topSpeed = MathF.Max(topSpeed, motor.Velocity.Length());

            // Arrival braking: the agent slows in time instead of running into the stopping distance or past the end.
            Assert.True(Vector3.Distance(motor.Position, end) >= stoppingDistance - 0.01f, $"frame {frames}: ran in to {motor.Position}");
            Assert.True(motor.Position.Z <= end.Z + 0.005f, $"frame {frames}: overshot to {motor.Position}");
        }

        Assert.False(motor.HasPath);
        Assert.Equal(Vector3.Zero, motor.Velocity);
        // With a stopping distance of 0 the arrival tolerance takes over as the upper limit; the
        // line below keeps the agent from resting more than 0.05 inside its stopping distance.
        Assert.InRange(Vector3.Distance(motor.Position, end), 0f, MathF.Max(stoppingDistance, NavAgentMotor.ArrivalTolerance));
        Assert.InRange(Vector3.Distance(motor.Position, end), stoppingDistance - 0.05f, float.PositiveInfinity);
        Assert.True(topSpeed > 0.95f * motor.Speed, $"never got up to speed: {topSpeed}");
        Assert.InRange(frames, 60 * 4, 60 * 8); // 14 units at 3.5 per second, plus speeding up and slowing down

        // Finished means at rest for good.
        var rest = motor.Position;
        motor.Step(Dt);
        Assert.Equal(rest, motor.Position);
    }

    [Fact]
    public void Facing_turns_toward_the_velocity_at_the_angular_speed()
    {
        var motor = MotorOn(PathOf(Vector3.Zero, new Vector3(0f, 0f, -10f)));
        motor.YawDegrees = 0f; // facing +Z, away from the path

        for (var i = 0; i < 30; i++)
        {
            motor.Step(Dt);
        }

        // The path points exactly the opposite way, so turning left or right is equally short and
        // just the size of the angle is checked.
        Assert.Equal(60f, MathF.Abs(motor.YawDegrees), 2); // half a second at 120 degrees per second
        for (var i = 0; i < 60; i++)
        {
            motor.Step(Dt);
        }

        // Another second adds 120 degrees to the 60, which ends at 180 and must not swing past it.
        Assert.Equal(180f, MathF.Abs(motor.YawDegrees), 2);
        Assert.Equal(-Vector3.UnitZ.Z, motor.Forward.Z, 3);
        // Forward and Rotation both describe the heading and must agree.
        Assert.Equal(motor.Forward.Z, Vector3.Transform(Vector3.UnitZ, motor.Rotation).Z, 3);

        var still = MotorOn(PathOf(Vector3.Zero, new Vector3(10f, 0f, 0f)));
        // With UpdateRotation off, the motor moves along +X but keeps the heading it was given.
        still.UpdateRotation = false;
        still.YawDegrees = 30f;
        still.Step(Dt);
        Assert.Equal(30f, still.YawDegrees);
    }

    [Fact]
    public void Rotation_follows_the_engine_frame()
    {
        // Setting Rotation has to set the yaw as well: a quarter turn about +Y faces +X.
        var motor = new NavAgentMotor { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) };

        Assert.Equal(90f, motor.YawDegrees, 3);
        Assert.Equal(1f, motor.Forward.X, 4);
    }

    [Fact]
    public void A_zero_step_changes_nothing_and_a_negative_one_is_refused()
    {
        var motor = MotorOn(PathOf(Vector3.Zero, new Vector3(0f, 0f, 10f)));
        // Ten steps get the motor moving, so the zero step is tried with a velocity that could
        // wrongly carry it on.
        for (var i = 0; i < 10; i++)
        {
            motor.Step(Dt);
        }

        var state = (motor.Position, motor.Velocity, motor.YawDegrees, motor.CornerIndex, motor.RemainingDistance, motor.HasPath);
        motor.Step(0f);

        // Compared without tolerance: a step of no time must leave the state identical, not just
        // close.
        Assert.Equal(state, (motor.Position, motor.Velocity, motor.YawDegrees, motor.CornerIndex, motor.RemainingDistance, motor.HasPath));
        Assert.Throws<ArgumentOutOfRangeException>(() => motor.Step(-Dt));
        Assert.Throws<ArgumentOutOfRangeException>(() => motor.Speed = -1f);
    }

    [Fact]
    public void Dropping_the_path_brakes_to_a_stop()
    {
        var motor = MotorOn(PathOf(Vector3.Zero, new Vector3(0f, 0f, 20f)));
        // Full speed takes 3.5 / 8 = 0.44 seconds, so after one second the motor is at it.
        for (var i = 0; i < 60; i++)
        {
            motor.Step(Dt);
        }

        motor.ResetPath();
        // The remaining distance drops to 0 at once, although the motor is still rolling.
        Assert.Equal(0f, motor.RemainingDistance);
        var frames = 0;
        // Without a path the motor still needs steps to slow down: 0.4375 seconds at 60 steps per
        // second is about 26.
        while (motor.Velocity != Vector3.Zero && frames++ < 60)
        {
            motor.Step(Dt);
        }

        Assert.InRange(frames, 20, 30); // 3.5 m/s shed at 8 m/s^2
    }

    [Fact]
    public void Agent_follows_a_found_path_round_the_wall_without_walking_into_it()
    {
        var grid = NavFixtures.Build(NavFixtures.Wall);
        var path = new NavPath();
        var start = new Vector3(5f, 0f, -5f);
        var end = new Vector3(5f, 0f, 5f);
        // Both points have x = 5 and lie on either side of the wall, so the path has to go round
        // its end at x = -6.
        Assert.True(new NavPathfinder().FindPath(grid, start, end, path));
        var motor = MotorOn(path);

        var frames = 0;
        while (motor.HasPath && frames++ < 60 * 30)
        {
            motor.Step(Dt);
            var clearance = NavFixtures.DistanceToFootprint(motor.Position, -6f, 10f, -0.25f, 0.25f);
            // The agent may come up to 0.15 closer than its radius.
            Assert.True(clearance > grid.Settings.AgentRadius - 0.15f, $"frame {frames}: {motor.Position} is {clearance} from the wall");
        }

        Assert.False(motor.HasPath);
        Assert.True(Vector3.Distance(motor.Position, end) <= NavAgentMotor.ArrivalTolerance);
        // On arrival the motor empties its path and sets the corner index back to 0.
        Assert.True(motor.CornerIndex == 0 && motor.Path.Count == 0);
    }

    [Fact]
    public void Steering_allocates_nothing()
    {
        var path = PathOf(Vector3.Zero, new Vector3(5f, 0f, 0f), new Vector3(5f, 0f, 5f));
        var motor = MotorOn(path);
        // One step is taken before measuring, so that work done on the first call is not counted.
        motor.Step(Dt);

        // A round sets the path again and steers along it for ten seconds.
        ThreadAllocations.AssertNone(() =>
        {
            motor.SetPath(path);
            // The path is 10 units long and takes about three seconds, so the 600 steps also cover
            // arriving and standing still.
            for (var i = 0; i < 600; i++)
            {
                motor.Step(Dt);
            }
        });
    }

    /// <summary>
    /// Signed shortest turn between two headings. From 170 to -170 the difference is -340, which
    /// becomes 20. The remainder keeps the sign of the difference in C#, so both ends need
    /// correcting.
    /// </summary>
    private static float DeltaDegrees(float from, float to)
    {
        var d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
