using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>
/// The maths the game leans on. Angles are degrees; Euler angles apply Z, then X, then Y, and
/// read back in [0, 360).
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = FloatMath.PI / 180f;
    public const float Rad2Deg = 180f / FloatMath.PI;
    public const float Epsilon = float.Epsilon;

    /// <summary>Near-equality: |a − b| &lt; max(1e-6 × max(|a|, |b|), 8 × the smallest positive float).</summary>
    public static bool Approximately(float a, float b) =>
        FloatMath.Abs(b - a) < FloatMath.Max(0.000001f * FloatMath.Max(FloatMath.Abs(a), FloatMath.Abs(b)), float.Epsilon * 8f);

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        FloatMath.Abs(target - current) <= maxDelta ? target : current + FloatMath.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        if (len <= maxDistance || len == 0f)
            return target;
        return current + d / len * maxDistance;
    }

    /// <summary>Round half to even (banker's rounding), as an integer.</summary>
    public static int RoundToInt(float v) => (int)FloatMath.Round(v, MidpointRounding.ToEven);

    public static float Round(float v) => FloatMath.Round(v, MidpointRounding.ToEven);

    public static int FloorToInt(float v) => (int)FloatMath.Floor(v);

    public static int CeilToInt(float v) => (int)FloatMath.Ceiling(v);

    /// <summary>Wraps to [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - FloatMath.Floor(t / length) * length, 0f, length);

    /// <summary>An angle wrapped to (−180, 180].</summary>
    public static float WrapAngle(float degrees)
    {
        var a = Repeat(degrees, 360f);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>Shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var d = DeltaAngle(current, target);
        if (-maxDelta < d && d < maxDelta)
            return target;
        return MoveTowards(current, current + d, maxDelta);
    }

    /// <summary>Critically damped spring towards a target (game-programming gems form).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed,
        float deltaTime)
    {
        // No time passing (a paused game) moves nothing; the overshoot fix below would divide by 0.
        if (!(deltaTime > 0f))
            return current;
        smoothTime = FloatMath.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
            return current;
        smoothTime = FloatMath.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        var len = change.Length();
        if (len > maxChange && len > 0f)
            change = change / len * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    /// <summary>Rotation from Euler degrees: Z first, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Axes.up, y * Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler degrees (Z, X, Y order) of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Terms of R = Ry * Rx * Rz acting on column vectors: sin x = -R12, and R02, R22 (R10, R11)
        // are sin y, cos y (sin z, cos z) times cos x.
        var sinX = Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        var r02 = 2f * (q.X * q.Z + q.W * q.Y);
        var r22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
        var cosX = FloatMath.Sqrt(r02 * r02 + r22 * r22);
        // atan2 keeps x accurate right up to ±90°, where asin loses most of its digits.
        var x = FloatMath.Atan2(sinX, cosX);
        float y, z;
        if (cosX > 3e-4f)
        {
            y = FloatMath.Atan2(r02, r22);
            z = FloatMath.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Gimbal lock: only y ∓ z is defined, so the whole turn goes into Y. The threshold is
            // where this error (cos x times z) meets the rounding error of the branch above.
            y = FloatMath.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    static float Wrap360(float deg)
    {
        var r = deg % 360f;
        if (r < 0f)
            r += 360f;
        if (r >= 360f - 1e-4f)
            r = 0f;
        return FloatMath.Abs(r) < 1e-4f ? 0f : r;
    }

    /// <summary>Rotation whose +Z points along <paramref name="forward"/> and whose +Y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right vector.
            x = Vector3.Cross(FloatMath.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
            x = Vector3.Cross(z, x);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Axes.up);

    /// <summary>
    /// <see cref="LookRotation(Vector3)"/> of the ground-plane direction (x, 0, z), to within float
    /// rounding and with the same sign: a turn about the vertical axis alone.
    /// </summary>
    public static Quaternion LookRotationFlat(float x, float z)
    {
        // PERF: walkers turn this way every frame. The half-angle comes straight from the direction's
        // components (cos θ = z, sin θ = x), with no matrix and no trig. The two branches are the
        // ones the matrix conversion takes (its trace is 2z + 1), so the sign matches it.
        var l2 = x * x + z * z;
        if (l2 < 1e-12f)
            return Quaternion.Identity;
        var inv = 1f / FloatMath.Sqrt(l2);
        var fx = x * inv;
        var fz = z * inv;
        if (fz > -0.5f)
        {
            var s = FloatMath.Sqrt(2f + 2f * fz);
            return new Quaternion(0f, fx / s, 0f, 0.5f * s);
        }
        var t = FloatMath.Sqrt(2f - 2f * fz);
        return new Quaternion(0f, 0.5f * t, 0f, fx / t);
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        // A zero direction names no turn; normalising it would spread NaN into every transform after.
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f)
            return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Axes.up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), FloatMath.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Angle between two rotations, in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = FloatMath.Min(FloatMath.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return d > 1f - 1e-6f ? 0f : 2f * FloatMath.Acos(d) * Rad2Deg;
    }

    /// <summary>Angle between two directions, in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var denom = FloatMath.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        return FloatMath.Acos(Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Signed angle from a to b about an axis, in degrees.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        var angle = Angle(a, b);
        var sign = FloatMath.Sign(Vector3.Dot(axis, Vector3.Cross(a, b)));
        return sign < 0 ? -angle : angle;
    }

    /// <summary>Turns from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return Quaternion.Slerp(from, to, FloatMath.Min(1f, maxDegrees / angle));
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var n2 = normal.LengthSquared();
        return n2 < 1e-15f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var l2 = v.LengthSquared();
        return l2 > max * max ? v / FloatMath.Sqrt(l2) * max : v;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }
}
