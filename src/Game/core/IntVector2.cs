/*
 * Provides exact integer arithmetic and value equality for pairs, so they can serve as dictionary
 * keys or be compared without boxing. Operators return new values, and scaling by a float or
 * converting moves over to Vector2.
 */
using System.Numerics;

namespace Core.Utilities;

/// <summary>
/// An immutable pair of integers: grid cells and footprint sizes. On a grid, <see cref="x"/> runs
/// along the area's local X axis and <see cref="y"/> along its local Z axis.
/// </summary>
public readonly struct IntVector2 : IEquatable<IntVector2>
{
    public static readonly IntVector2 one = new(1, 1);
    public static readonly IntVector2 zero = new(0, 0);

    public readonly int x;
    public readonly int y;

    public IntVector2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>
    /// Stays in int, so a component beyond 46340 in size takes its square out of range.
    /// </summary>
    public int sqrMagnitude => x * x + y * y;

    public float magnitude => FloatMath.Sqrt(sqrMagnitude);

    /// <summary>
    /// Counts steps along the axes: (3, -4) gives 7, where magnitude gives 5.
    /// </summary>
    public int manhattanDistance => Math.Abs(x) + Math.Abs(y);

    public bool Equals(IntVector2 other) => x == other.x && y == other.y;

    public override bool Equals(object obj) => obj is IntVector2 other && Equals(other);

    /// <summary>
    /// Large products wrap instead of throwing. The multipliers differ so that swapped pairs such
    /// as (1, 2) and (2, 1) hash differently.
    /// </summary>
    public override int GetHashCode() => unchecked((x * 92821) ^ (y * 31));

    public override string ToString() => $"X: {x}, Y: {y}";

    public static bool operator ==(IntVector2 a, IntVector2 b) => a.Equals(b);

    public static bool operator !=(IntVector2 a, IntVector2 b) => !a.Equals(b);

    public static IntVector2 operator +(IntVector2 a, IntVector2 b) => new(a.x + b.x, a.y + b.y);

    public static IntVector2 operator -(IntVector2 a, IntVector2 b) => new(a.x - b.x, a.y - b.y);

    public static IntVector2 operator -(IntVector2 a) => new(-a.x, -a.y);

    public static IntVector2 operator *(IntVector2 a, int s) => new(a.x * s, a.y * s);

    public static IntVector2 operator *(int s, IntVector2 a) => new(a.x * s, a.y * s);

    /// <summary>
    /// Keeps fractions: (3, 1) * 0.5f is (1.5, 0.5). The explicit cast back truncates that to (1,
    /// 0).
    /// </summary>
    public static Vector2 operator *(IntVector2 a, float s) => new(a.x * s, a.y * s);

    public static Vector2 operator *(float s, IntVector2 a) => new(a.x * s, a.y * s);

    public static implicit operator Vector2(IntVector2 v) => new(v.x, v.y);

    /// <summary>Each component truncated toward zero.</summary>
    public static explicit operator IntVector2(Vector2 v) => new((int)v.X, (int)v.Y);
}
