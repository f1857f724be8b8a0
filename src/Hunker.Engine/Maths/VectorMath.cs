using System.Numerics;

namespace Hunker.Engine.Maths;

/// <summary>
/// Vector and rotation helpers on <see cref="System.Numerics"/> types, in the engine's frame: +Y up,
/// +Z forward, +X right. Euler angles are in degrees, (pitch about X, yaw about Y, roll about Z), applied
/// roll first, then pitch, then yaw: q = Qy * Qx * Qz. So yaw +90 turns +Z into +X and pitch +90 turns
/// +Z into -Y (looks down). All functions are pure and allocate nothing.
/// </summary>
public static class VectorMath
{
    /// <summary>Vectors no longer than this normalise to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    private const double DegreesPerRadian = 180.0 / Math.PI;
    private const double RadiansPerDegree = Math.PI / 180.0;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when its length is at most 1e-5.</summary>
    public static Vector3 NormalizeSafe(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// The rotation that turns +Z into <paramref name="forward"/> and keeps +Y as close to
    /// <paramref name="up"/> as possible. A zero forward gives the identity. When up is zero or parallel
    /// to forward, world up (+Y) is used instead; when forward itself is vertical, the rotation is the
    /// plain pitch, so looking straight down leaves the top of the view towards +Z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = NormalizeSafe(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var right = NormalizeSafe(Vector3.Cross(up, f));
        if (right == Vector3.Zero)
        {
            right = NormalizeSafe(Vector3.Cross(Vector3.UnitY, f));
            if (right == Vector3.Zero)
            {
                right = Vector3.UnitX;
            }
        }

        var trueUp = Vector3.Cross(f, right);

        // Rows are the images of +X, +Y and +Z (System.Numerics multiplies row vectors by matrices).
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The rotation for Euler angles in degrees: (X = pitch, Y = yaw, Z = roll), roll applied
    /// first, then pitch, then yaw.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees)
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(degrees.Y * RadiansPerDegree));
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)(degrees.X * RadiansPerDegree));
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)(degrees.Z * RadiansPerDegree));
        return yaw * pitch * roll;
    }

    /// <summary>
    /// The Euler angles in degrees of <paramref name="rotation"/> (X = pitch, Y = yaw, Z = roll, the
    /// convention of <see cref="FromEulerDegrees"/>), each in [0, 360). Pitch lies within 90 degrees of 0
    /// (so in [0, 90] or [270, 360)); when it is at ±90 roll and yaw turn about the same axis, and roll
    /// is reported as 0.
    /// </summary>
    public static Vector3 ToEulerDegrees(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Columns of the rotation matrix: where +Z and +X end up, and the Y components of right and up.
        var forwardX = 2 * ((x * z) + (w * y));
        var forwardY = 2 * ((y * z) - (w * x));
        var forwardZ = 1 - (2 * ((x * x) + (y * y)));
        var rightX = 1 - (2 * ((y * y) + (z * z)));
        var rightY = 2 * ((x * y) + (w * z));
        var rightZ = 2 * ((x * z) - (w * y));
        var upY = 1 - (2 * ((x * x) + (z * z)));

        var pitch = Math.Asin(Math.Clamp(-forwardY, -1.0, 1.0));
        double yaw;
        double roll;
        if (Math.Abs(forwardY) < 0.999999)
        {
            yaw = Math.Atan2(forwardX, forwardZ);
            roll = Math.Atan2(rightY, upY);
        }
        else
        {
            // Looking straight up or down: fold the whole turn about the vertical into yaw.
            yaw = Math.Atan2(-rightZ, rightX);
            roll = 0;
        }

        return new Vector3(WrapDegrees(pitch * DegreesPerRadian), WrapDegrees(yaw * DegreesPerRadian),
            WrapDegrees(roll * DegreesPerRadian));
    }

    /// <summary>Where the rotation sends +Z.</summary>
    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>Where the rotation sends +Y.</summary>
    public static Vector3 Up(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Where the rotation sends +X.</summary>
    public static Vector3 Right(Quaternion rotation) => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Rotates <paramref name="v"/> by <paramref name="rotation"/>.</summary>
    public static Vector3 Rotate(Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most
    /// <paramref name="maxDelta"/>, landing exactly on the target when it is that close.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var difference = target - current;
        if (Math.Abs(difference) <= maxDelta)
        {
            return target;
        }

        return current + (Math.Sign(difference) * maxDelta);
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> along the straight line
    /// by at most <paramref name="maxDistance"/>, landing exactly on the target when it is that close.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var difference = target - current;
        var distance = difference.Length();
        if (distance <= maxDistance || distance == 0f)
        {
            return target;
        }

        return current + (difference * (maxDistance / distance));
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most
    /// <paramref name="maxDegrees"/> along the shortest arc, landing exactly on <paramref name="to"/> when
    /// it is that close. A maximum of zero or less leaves <paramref name="from"/> as it is.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees)
        {
            return to;
        }

        if (maxDegrees <= 0f)
        {
            return from;
        }

        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }

    /// <summary>The angle in degrees, in [0, 180], of the smallest rotation that takes
    /// <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation's parts stays accurate for tiny angles, unlike acos of a dot product.
        var relative = Quaternion.Normalize(Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b));
        var sine = Math.Sqrt((relative.X * (double)relative.X) + (relative.Y * (double)relative.Y)
            + (relative.Z * (double)relative.Z));
        return (float)(2 * Math.Atan2(sine, Math.Abs((double)relative.W)) * DegreesPerRadian);
    }

    /// <summary>True when two floats are equal up to a relative error of 1e-6 (or an absolute one of
    /// 1e-6 near zero).</summary>
    public static bool Approximately(float a, float b) =>
        Math.Abs(b - a) <= Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), 1e-6f);

    /// <summary>True when two points are less than 1e-5 apart.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>True when two quaternions describe the same rotation (q and -q included) to within
    /// about 0.16 degrees.</summary>
    public static bool Approximately(Quaternion a, Quaternion b) =>
        Math.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) >= 1f - 1e-6f;

    private static float WrapDegrees(double degrees)
    {
        var wrapped = (float)(degrees % 360.0);
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        // A tiny negative angle wraps to 360 in float; that is 0.
        return wrapped >= 360f ? 0f : wrapped;
    }
}
