/*
 * Checks the integer vector's operators, lengths, conversions, equality, hash and text against
 * literal values, with no world or scene needed.
 */
using System.Numerics;
using Core.Utilities;
using Xunit;

namespace Bastionfall.Game.Tests.Building;

public sealed class IntVector2Tests
{
    [Fact]
    public void Arithmetic_is_component_wise_in_integers()
    {
        var a = new IntVector2(3, -4);
        var b = new IntVector2(-1, 2);

        Assert.Equal(new IntVector2(2, -2), a + b);
        Assert.Equal(new IntVector2(4, -6), a - b);
        Assert.Equal(new IntVector2(-3, 4), -a);
        Assert.Equal(new IntVector2(6, -8), a * 2);
        Assert.Equal(new IntVector2(-9, 12), -3 * a);
        // Scaling by a float yields a Vector2, so the half in 1.5 is kept.
        Assert.Equal(new Vector2(1.5f, -2f), a * 0.5f);
        Assert.Equal(new Vector2(1.5f, -2f), 0.5f * a);
        Assert.Equal(new Vector2(3f, -4f), (Vector2)a);
    }

    [Fact]
    public void Lengths()
    {
        var a = new IntVector2(3, -4);
        // For (3, −4) these are 9 + 16 = 25, its root 5, and 3 + 4 = 7.
        Assert.Equal(25, a.sqrMagnitude);
        Assert.Equal(5f, a.magnitude);
        Assert.Equal(7, a.manhattanDistance);
    }

    /// <summary>
    /// Negative inputs tell truncation from flooring: −0.5 becomes 0 and not −1, and −2.999 becomes
    /// −2 and not −3.
    /// </summary>
    [Theory]
    [InlineData(1.9f, -1.9f, 1, -1)]
    [InlineData(-0.5f, 0.99f, 0, 0)]
    [InlineData(-2.999f, 7f, -2, 7)]
    public void Conversion_from_floats_truncates_toward_zero(float x, float y, int ix, int iy)
    {
        Assert.Equal(new IntVector2(ix, iy), (IntVector2)new Vector2(x, y));
    }

    [Fact]
    public void Equality_hash_and_text()
    {
        var a = new IntVector2(2, 5);
        Assert.True(a == new IntVector2(2, 5));
        Assert.True(a != new IntVector2(5, 2));
        Assert.True(a.Equals((object)new IntVector2(2, 5)));
        Assert.False(a.Equals(new Vector2(2f, 5f)));
        Assert.False(a.Equals(null));
        Assert.Equal((2 * 92821) ^ (5 * 31), a.GetHashCode());
        // The product overflows int and must wrap. Without unchecked, this constant expression
        // would not compile.
        Assert.Equal(unchecked((int.MaxValue * 92821) ^ (-7 * 31)), new IntVector2(int.MaxValue, -7).GetHashCode());
        Assert.Equal("X: 2, Y: 5", a.ToString());
        Assert.Equal(new IntVector2(1, 1), IntVector2.one);
        Assert.Equal(new IntVector2(0, 0), IntVector2.zero);
    }
}
