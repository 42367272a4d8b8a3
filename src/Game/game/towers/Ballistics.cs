using System.Numerics;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;

namespace ActionGameFramework.Helpers;

/// <summary>
/// Aiming formulas for straight and lobbed shots, and for leading moving targets. Angles are
/// degrees; g is a positive gravity magnitude, taken from the collision world's gravity by the
/// overloads without it. Unreachable aims come back as not-a-number angles
/// and times, or as the zero vector.
/// </summary>
public static class Ballistics
{
    const float k_Deg2Rad = 0.0174532924f;
    const float k_Rad2Deg = 57.29578f;

    // Used when the target sits straight above or below the muzzle and no horizontal heading exists.
    static readonly Vector3 s_NoHeading = new(0f, 0f, 1f);

    /// <summary>Velocity of a straight shot from <paramref name="firePosition"/> at the target.</summary>
    public static Vector3 CalculateLinearFireVector(Vector3 firePosition, Vector3 targetPosition, float launchSpeed)
    {
        var speed = FloatMath.Abs(launchSpeed) < float.Epsilon ? 0.001f : launchSpeed;
        // A target at the muzzle gives no direction; the zero vector rather than not-a-number.
        return MathUtil.NormalizedOrZero(targetPosition - firePosition) * speed;
    }

    /// <summary>Time for a straight shot that starts at <paramref name="launchSpeed"/> and accelerates along its path.</summary>
    public static float CalculateLinearFlightTime(Vector3 firePosition, Vector3 targetPosition, float launchSpeed,
        float acceleration)
    {
        var distance = Vector3.Distance(firePosition, targetPosition);
        var v = launchSpeed;
        return 2f * distance / (FloatMath.Sqrt(v * v + 2f * acceleration * distance) + v);
    }

    /// <summary>Where to aim a straight shot so that it meets a target moving at <paramref name="targetVelocity"/>.</summary>
    public static Vector3 CalculateLinearLeadingTargetPoint(Vector3 firePosition, Vector3 targetPosition,
        Vector3 targetVelocity, float launchSpeed, float acceleration, int precision)
    {
        var aim = targetPosition;
        for (var i = 0; i < precision; i++)
        {
            var time = CalculateLinearFlightTime(firePosition, aim, launchSpeed, acceleration);
            aim = targetPosition + targetVelocity * time;
        }
        return aim;
    }

    public static Vector3 CalculateBallisticFireVectorFromAngle(Vector3 firePosition, Vector3 targetPosition,
        float launchAngle) =>
        CalculateBallisticFireVectorFromAngle(firePosition, targetPosition, launchAngle, PhysicsGravity());

    /// <summary>
    /// Velocity that lands a shell launched at <paramref name="launchAngle"/> on the target; the zero
    /// vector when no speed does.
    /// </summary>
    public static Vector3 CalculateBallisticFireVectorFromAngle(Vector3 firePosition, Vector3 targetPosition,
        float launchAngle, float g)
    {
        var v = FireVectorFromAngle(firePosition, targetPosition, launchAngle, g);
        // Steep angles that cannot carry the distance give not-a-number speeds; a shell must never fly with those.
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
    }

    public static float CalculateBallisticFireAngle(Vector3 firePosition, Vector3 targetPosition, float launchSpeed,
        BallisticArcHeight arcHeight) =>
        CalculateBallisticFireAngle(firePosition, targetPosition, launchSpeed, arcHeight, PhysicsGravity());

    /// <summary>
    /// Launch angle that lands a shell of <paramref name="launchSpeed"/> on the target, on the chosen
    /// arc; not a number when the target is out of reach.
    /// </summary>
    public static float CalculateBallisticFireAngle(Vector3 firePosition, Vector3 targetPosition, float launchSpeed,
        BallisticArcHeight arcHeight, float g)
    {
        var d = HorizontalDistance(firePosition, targetPosition);
        var dy = targetPosition.Y - firePosition.Y;
        var preferHigh = arcHeight is BallisticArcHeight.UseHigh or BallisticArcHeight.PreferHigh;

        if (MathUtil.Approximately(d, 0f))
        {
            if (preferHigh)
                return 90f;
            if (dy > 0f)
                return 90f;
            if (dy < 0f)
                return -90f;
        }

        var v2 = launchSpeed * launchSpeed;
        var r = FloatMath.Sqrt(v2 * v2 - g * (g * d * d + 2f * dy * v2));
        var high = FloatMath.Atan((v2 + r) / (g * d));
        var low = FloatMath.Atan((v2 - r) / (g * d));
        if (float.IsNaN(high) && float.IsNaN(low))
            return float.NaN;

        var chosen = arcHeight switch
        {
            BallisticArcHeight.UseHigh => high,
            BallisticArcHeight.UseLow => low,
            BallisticArcHeight.PreferHigh => float.IsNaN(high) ? low : high,
            BallisticArcHeight.PreferLow => float.IsNaN(low) ? high : low,
            _ => throw new ArgumentOutOfRangeException(nameof(arcHeight), arcHeight, "Unknown arc height."),
        };
        return chosen * k_Rad2Deg;
    }

    public static Vector3 CalculateBallisticFireVectorFromVelocity(Vector3 firePosition, Vector3 targetPosition,
        float launchSpeed, BallisticArcHeight arcHeight) =>
        CalculateBallisticFireVectorFromVelocity(firePosition, targetPosition, launchSpeed, arcHeight, PhysicsGravity());

    /// <summary>Velocity of a shell of <paramref name="launchSpeed"/> aimed on the chosen arc; zero when out of reach.</summary>
    public static Vector3 CalculateBallisticFireVectorFromVelocity(Vector3 firePosition, Vector3 targetPosition,
        float launchSpeed, BallisticArcHeight arcHeight, float g)
    {
        var angle = CalculateBallisticFireAngle(firePosition, targetPosition, launchSpeed, arcHeight, g);
        if (float.IsNaN(angle))
            return Vector3.Zero;
        return TiltUp(Heading(firePosition, targetPosition), angle) * launchSpeed;
    }

    public static float CalculateBallisticFlightTime(Vector3 firePosition, Vector3 targetPosition, float launchSpeed,
        float fireAngle) =>
        CalculateBallisticFlightTime(firePosition, targetPosition, launchSpeed, fireAngle, PhysicsGravity());

    /// <summary>
    /// Time for a shell launched at <paramref name="fireAngle"/> to come down to the target's height;
    /// of the two times, the one whose horizontal travel matches the distance better.
    /// </summary>
    public static float CalculateBallisticFlightTime(Vector3 firePosition, Vector3 targetPosition, float launchSpeed,
        float fireAngle, float g)
    {
        var theta = fireAngle * k_Deg2Rad;
        var d = HorizontalDistance(firePosition, targetPosition);
        var h = firePosition.Y - targetPosition.Y;
        var v = launchSpeed;
        var sin = FloatMath.Sin(theta);
        var cos = FloatMath.Cos(theta);

        var r = FloatMath.Sqrt(2f * g * h + v * v * sin * sin);
        var t1 = (v * sin + r) / g;
        var t2 = (v * sin - r) / g;
        if (t2 <= 0f)
            return t1;
        return FloatMath.Abs(d - v * cos * t2) < FloatMath.Abs(d - v * cos * t1) ? t2 : t1;
    }

    public static Vector3 CalculateBallisticLeadingTargetPointWithSpeed(Vector3 firePosition, Vector3 targetPosition,
        Vector3 targetVelocity, float launchSpeed, BallisticArcHeight arcHeight, int precision) =>
        CalculateBallisticLeadingTargetPointWithSpeed(firePosition, targetPosition, targetVelocity, launchSpeed,
            arcHeight, PhysicsGravity(), precision);

    /// <summary>
    /// Where to aim a shell of fixed speed so that it meets the moving target; the zero vector when
    /// some guess on the way is out of reach. Below two iterations the target itself is returned.
    /// </summary>
    public static Vector3 CalculateBallisticLeadingTargetPointWithSpeed(Vector3 firePosition, Vector3 targetPosition,
        Vector3 targetVelocity, float launchSpeed, BallisticArcHeight arcHeight, float g, int precision)
    {
        if (precision < 2)
            return targetPosition;
        var aim = targetPosition;
        for (var i = 0; i < precision; i++)
        {
            var angle = CalculateBallisticFireAngle(firePosition, aim, launchSpeed, arcHeight, g);
            var time = CalculateBallisticFlightTime(firePosition, aim, launchSpeed, angle, g);
            if (float.IsNaN(angle) || float.IsNaN(time))
                return Vector3.Zero;
            aim = targetPosition + targetVelocity * time;
        }
        return aim;
    }

    public static Vector3 CalculateBallisticLeadingTargetPointWithAngle(Vector3 firePosition, Vector3 targetPosition,
        Vector3 targetVelocity, float launchAngle, BallisticArcHeight arcHeight, int precision) =>
        CalculateBallisticLeadingTargetPointWithAngle(firePosition, targetPosition, targetVelocity, launchAngle,
            arcHeight, PhysicsGravity(), precision);

    /// <summary>
    /// Where to aim a shell of fixed launch angle so that it meets the moving target; the zero vector
    /// when some guess on the way is out of reach. The angle fixes the arc, so the arc height is unused.
    /// </summary>
    public static Vector3 CalculateBallisticLeadingTargetPointWithAngle(Vector3 firePosition, Vector3 targetPosition,
        Vector3 targetVelocity, float launchAngle, BallisticArcHeight arcHeight, float g, int precision)
    {
        if (precision < 2)
            return targetPosition;
        var aim = targetPosition;
        for (var i = 0; i < precision; i++)
        {
            // The unfiltered vector, so that an angle that cannot carry the distance stops the lead.
            var speed = FireVectorFromAngle(firePosition, aim, launchAngle, g).Length();
            var time = CalculateBallisticFlightTime(firePosition, aim, speed, launchAngle, g);
            if (float.IsNaN(speed) || float.IsNaN(time))
                return Vector3.Zero;
            aim = targetPosition + targetVelocity * time;
        }
        return aim;
    }

    static Vector3 FireVectorFromAngle(Vector3 firePosition, Vector3 targetPosition, float launchAngle, float g)
    {
        var theta = launchAngle * k_Deg2Rad;
        var d = HorizontalDistance(firePosition, targetPosition);
        var h = firePosition.Y - targetPosition.Y;
        var cos = FloatMath.Cos(theta);
        var rootK = FloatMath.Sqrt(2f * h * cos + 2f * d * FloatMath.Sin(theta));
        if (!(rootK > 0f))
            return Vector3.Zero;
        var speed = d * FloatMath.Sqrt(g) * FloatMath.Sqrt(1f / cos) / rootK;
        return TiltUp(Heading(firePosition, targetPosition), launchAngle) * speed;
    }

    /// <summary>The downward pull of the collision world, as a positive magnitude.</summary>
    static float PhysicsGravity() => FloatMath.Abs(Physics.gravity.Y);

    static float HorizontalDistance(Vector3 from, Vector3 to)
    {
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        return FloatMath.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Unit horizontal direction towards the target, or world forward when it is straight above or below.</summary>
    static Vector3 Heading(Vector3 from, Vector3 to)
    {
        var horizontal = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var d = horizontal.Length();
        return d > 0f ? horizontal / d : s_NoHeading;
    }

    /// <summary>
    /// Raises a horizontal unit direction by <paramref name="degrees"/>: the turn about
    /// direction × up, written out since the axis is always perpendicular to it.
    /// </summary>
    static Vector3 TiltUp(Vector3 horizontalDirection, float degrees)
    {
        var theta = degrees * k_Deg2Rad;
        return horizontalDirection * FloatMath.Cos(theta) + Axes.up * FloatMath.Sin(theta);
    }
}
