using System.Numerics;

namespace Bastionfall.Engine.UI;

/// <summary>A rectangle on the screen: pixels, (0, 0) at the bottom-left, y up.</summary>
public readonly struct ScreenRect : IEquatable<ScreenRect>
{
    public readonly float x, y, width, height;

    public ScreenRect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 min => new(x, y);
    public Vector2 size => new(width, height);

    /// <summary>Inside or on the lower and left edges (so two touching rectangles never both hold a point).</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public ScreenRect Intersect(ScreenRect o)
    {
        var x0 = FloatMath.Max(x, o.x);
        var y0 = FloatMath.Max(y, o.y);
        var x1 = FloatMath.Min(xMax, o.xMax);
        var y1 = FloatMath.Min(yMax, o.yMax);
        return new ScreenRect(x0, y0, FloatMath.Max(0f, x1 - x0), FloatMath.Max(0f, y1 - y0));
    }

    public bool Equals(ScreenRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object obj) => obj is ScreenRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override string ToString() => $"({x}, {y}, {width}×{height})";
}
