/*
 * Pins down the conventions and edge cases of the vector and quaternion helpers. Angles are in
 * degrees as (pitch, yaw, roll), with +Z as forward, +Y as up and +X as right. The Euler tests fix
 * the meaning of the angles first; later tests use FromEulerDegrees to build their inputs or
 * expected rotations, so a mistake there shows up in many of them. Where several angle triples
 * describe one rotation, the tests compare the rotations instead of the angles.
 */
using System.Numerics;
using Hunker.Engine.Maths;

namespace Hunker.Engine.Tests.Maths;

public sealed class VectorMathTests
{
    /// <summary>
    /// Distance allowed by AssertClose, also used where a single component is compared.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// The limit belongs to the zero side: a length of 1e-5 gives the zero vector, while 2e-5 is
    /// already scaled up to length 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1e-5f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 2e-5f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    public void NormalizeSafe_treats_vectors_up_to_1e5_long_as_zero(float x, float y, float z, float ex, float ey, float ez)
    {
        AssertClose(new Vector3(ex, ey, ez), VectorMath.NormalizeSafe(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Three axes are listed per row because forward alone would miss a wrong roll: a roll of 90
    /// leaves forward at +Z and moves just up and right.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> EulerConventions => new()
    {
        // degrees (pitch, yaw, roll), forward, up, right
        { new(0, 0, 0), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX },
        { new(0, 90, 0), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ },
        { new(90, 0, 0), -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX },
        { new(0, 0, 90), Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY },

        // Order: pitch before yaw, so the view first tilts down and then turns; roll comes first of all.
        { new(90, 90, 0), -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ },
        { new(90, 0, 90), -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerConventions))]
    public void Euler_angles_follow_the_engine_convention(Vector3 degrees, Vector3 forward, Vector3 up, Vector3 right)
    {
        var q = VectorMath.FromEulerDegrees(degrees);

        AssertClose(forward, VectorMath.Forward(q));
        AssertClose(up, VectorMath.Up(q));
        AssertClose(right, VectorMath.Right(q));
        // Forward has to agree with rotating +Z by hand, which ties the shortcut to the general
        // method.
        AssertClose(forward, VectorMath.Rotate(q, Vector3.UnitZ));
    }

    [Fact]
    public void Yaw_matches_the_axis_angle_rotation_about_up()
    {
        var q = VectorMath.FromEulerDegrees(new Vector3(0, 90, 0));

        // The expected value is built without the Euler code, so a wrong sign or a missed
        // conversion to radians cannot cancel itself out.
        Assert.True(VectorMath.Approximately(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), q));
    }

    /// <summary>
    /// The pitches stay less than 90 degrees from level (271 is -89). Past that the same rotation
    /// has another triple: a pitch of 100 could come back as 80 with yaw and roll turned by 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 350f, 200f)]
    [InlineData(300f, 200f, 100f)]
    [InlineData(89f, 120f, 15f)]
    [InlineData(271f, 5f, 359f)]
    public void Euler_angles_round_trip(float pitch, float yaw, float roll)
    {
        var degrees = new Vector3(pitch, yaw, roll);

        var back = VectorMath.ToEulerDegrees(VectorMath.FromEulerDegrees(degrees));

        Assert.Equal(pitch, back.X, 0.01f);
        Assert.Equal(yaw, back.Y, 0.01f);
        Assert.Equal(roll, back.Z, 0.01f);
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same vertical axis, so only their
    /// combination is left. Looking down it is the difference, 30 - 20 = 10; looking up it is the
    /// sum, 30 + 20 = 50. A pitch of -90 is reported as 270.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f, 90f, 30f)]
    [InlineData(90f, 30f, 20f, 90f, 10f)]
    [InlineData(-90f, 30f, 20f, 270f, 50f)]
    public void Looking_straight_up_or_down_folds_roll_into_yaw(float pitch, float yaw, float roll, float ePitch, float eYaw)
    {
        var q = VectorMath.FromEulerDegrees(new Vector3(pitch, yaw, roll));

        var back = VectorMath.ToEulerDegrees(q);

        Assert.Equal(ePitch, back.X, 0.05f);
        Assert.Equal(eYaw, back.Y, 0.05f);
        // Roll must be exactly 0 here, with no tolerance, while yaw carries the whole turn.
        Assert.Equal(0f, back.Z);
        Assert.True(VectorMath.Angle(q, VectorMath.FromEulerDegrees(back)) < 0.05f);
    }

    [Fact]
    public void Any_rotation_survives_a_trip_through_euler_angles_in_0_to_360()
    {
        // The fixed seed makes a failing rotation come up again in the next run.
        var random = new RandomSource(99);
        for (var i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(
                random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));

            var degrees = VectorMath.ToEulerDegrees(q);

            // 359.99997 is the largest float below 360, so an angle that rounds up to 360 itself
            // fails and has to be given as 0.
            Assert.InRange(degrees.X, 0f, 359.99997f);
            Assert.InRange(degrees.Y, 0f, 359.99997f);
            Assert.InRange(degrees.Z, 0f, 359.99997f);
            Assert.True(VectorMath.Angle(q, VectorMath.FromEulerDegrees(degrees)) < 0.05f, $"{q} -> {degrees}");
        }
    }

    /// <summary>
    /// Besides plain directions, the rows cover input that does not settle a rotation. With forward
    /// along up, or with no up at all, a substitute up is needed, and a zero forward gives the
    /// identity. The row with up along +X fixes the sign of roll at -90.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LookRotations => new()
    {
        // forward, up, expected Euler degrees
        { new(0, 0, 5), Vector3.UnitY, new(0, 0, 0) },
        { Vector3.UnitX, Vector3.UnitY, new(0, 90, 0) },
        { -Vector3.UnitZ, Vector3.UnitY, new(0, 180, 0) },
        { -Vector3.UnitY, Vector3.UnitY, new(90, 0, 0) },
        { Vector3.UnitY, Vector3.UnitY, new(-90, 0, 0) },
        { Vector3.UnitX, Vector3.UnitX, new(0, 90, 0) },
        { Vector3.UnitZ, Vector3.Zero, new(0, 0, 0) },
        { Vector3.UnitZ, Vector3.UnitX, new(0, 0, -90) },
        { Vector3.Zero, Vector3.UnitY, new(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(LookRotations))]
    public void LookRotation_turns_z_into_forward(Vector3 forward, Vector3 up, Vector3 expectedDegrees)
    {
        var q = VectorMath.LookRotation(forward, up);

        Assert.True(VectorMath.Approximately(VectorMath.FromEulerDegrees(expectedDegrees), q), $"{q}");
    }

    [Fact]
    public void LookRotation_keeps_up_as_close_to_the_requested_up_as_it_can()
    {
        // This forward is neither level nor of unit length, so the method has to scale it and
        // cannot keep up exactly at +Y.
        var forward = new Vector3(1, 2, 3);
        var q = VectorMath.LookRotation(forward, Vector3.UnitY);

        AssertClose(Vector3.Normalize(forward), VectorMath.Forward(q));
        // A level right axis means there is no roll, and the check on up below rules out the
        // upside-down solution that also has a level right axis.
        Assert.Equal(0f, VectorMath.Right(q).Y, Tolerance);
        Assert.True(VectorMath.Up(q).Y > 0f);
        Assert.Equal(1f, q.Length(), Tolerance);
    }

    /// <summary>
    /// maxDelta is a size, and its direction comes from the target: from 10 towards 0 a step of 3
    /// gives 7. A step longer than the remaining way stops at the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_float_steps_and_lands_exactly(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, VectorMath.MoveTowards(current, target, maxDelta));
    }

    [Fact]
    public void MoveTowards_vector_steps_along_the_line_and_lands_exactly()
    {
        var target = new Vector3(3.1f, 4.2f, -0.7f);

        AssertClose(new Vector3(0.6f, 0.8f, 0f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 1f));
        // The target is about 0.73 away and the step is 1, so the result must be the target
        // itself, compared without tolerance.
        Assert.Equal(target, VectorMath.MoveTowards(new Vector3(3, 4, 0), target, 1f));
        // Distance and step are both zero; dividing by that distance would give NaN.
        Assert.Equal(target, VectorMath.MoveTowards(target, target, 0f));
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step_along_the_short_way()
    {
        var quarterTurn = VectorMath.FromEulerDegrees(new Vector3(0, 90, 0));

        var step = VectorMath.RotateTowards(Quaternion.Identity, quarterTurn, 30f);
        Assert.Equal(30f, VectorMath.Angle(Quaternion.Identity, step), 0.01f);
        // 30 done and 60 left add up to the full 90, so the step lies on the direct way between
        // the two rotations.
        Assert.Equal(60f, VectorMath.Angle(step, quarterTurn), 0.01f);

        // -q is the same rotation; the step must not go the long way round.
        var viaNegated = VectorMath.RotateTowards(Quaternion.Identity, Quaternion.Negate(quarterTurn), 30f);
        Assert.True(VectorMath.Approximately(step, viaNegated));

        // A step of 120 exceeds the 90 needed and returns the target unchanged; a step of 0
        // returns the start. Both are compared exactly.
        Assert.Equal(quarterTurn, VectorMath.RotateTowards(Quaternion.Identity, quarterTurn, 120f));
        Assert.Equal(Quaternion.Identity, VectorMath.RotateTowards(Quaternion.Identity, quarterTurn, 0f));
    }

    [Fact]
    public void Angle_is_accurate_from_tiny_to_half_turns()
    {
        var tiny = VectorMath.FromEulerDegrees(new Vector3(0, 0.01f, 0));
        var half = VectorMath.FromEulerDegrees(new Vector3(0, 180, 0));

        // The cosine of half this angle differs from 1 by about 4e-9, which a float rounds away.
        // An angle taken from the arc cosine of the dot product would come out as 0.
        Assert.Equal(0.01f, VectorMath.Angle(Quaternion.Identity, tiny), 0.0005f);
        Assert.Equal(180f, VectorMath.Angle(Quaternion.Identity, half), 0.01f);
        Assert.Equal(0f, VectorMath.Angle(half, Quaternion.Negate(half)), 0.01f);
    }

    [Fact]
    public void Approximately_allows_rounding_error_only()
    {
        Assert.True(VectorMath.Approximately(0.1f + 0.2f, 0.3f));
        // The tolerance grows with the size of the numbers: half a unit passes at a million, while
        // a thousandth is too much at 1.
        Assert.True(VectorMath.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(VectorMath.Approximately(1f, 1.001f));
        Assert.True(VectorMath.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3.000001f)));
        Assert.False(VectorMath.Approximately(Vector3.Zero, new Vector3(0, 0, 1e-4f)));
    }

    /// <summary>
    /// Measures the whole vector instead of each component. A NaN in the result fails too, since
    /// the comparison with it is false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
