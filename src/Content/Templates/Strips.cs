using System.Numerics;

namespace Bastionfall.Content.Templates;

/// <summary>
/// Covers a simple polygon on the ground with axis-aligned strips, for drawing it out of flat
/// tiles: one row of <c>step</c> along z at a time, cut where the row's middle line crosses the
/// outline. Rows that come out the same are merged, so a rectangle is a single tile.
/// </summary>
internal static class Strips
{
    public static List<(Vector2 min, Vector2 max)> Cover(IReadOnlyList<Vector2> outline, float step)
    {
        var result = new List<(Vector2 min, Vector2 max)>();
        if (outline.Count < 3 || !(step > 0f))
            return result;
        var minZ = float.MaxValue;
        var maxZ = float.MinValue;
        foreach (var p in outline)
        {
            minZ = FloatMath.Min(minZ, p.Y);
            maxZ = FloatMath.Max(maxZ, p.Y);
        }
        var rows = Math.Max(1, (int)FloatMath.Ceiling((maxZ - minZ) / step - 1e-4f));
        var height = (maxZ - minZ) / rows;
        var crossings = new List<float>();
        var open = new List<(Vector2 min, Vector2 max)>(); // strips of the previous row, still growing
        var next = new List<(Vector2 min, Vector2 max)>();
        for (var row = 0; row < rows; row++)
        {
            var z0 = minZ + row * height;
            var z1 = z0 + height;
            var zc = (z0 + z1) * 0.5f;
            crossings.Clear();
            for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
            {
                var a = outline[j];
                var b = outline[i];
                if ((a.Y > zc) != (b.Y > zc))
                    crossings.Add(a.X + (zc - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            crossings.Sort();
            next.Clear();
            for (var k = 0; k + 1 < crossings.Count; k += 2)
            {
                var x0 = crossings[k];
                var x1 = crossings[k + 1];
                var grown = false;
                for (var s = 0; s < open.Count; s++)
                {
                    var o = open[s];
                    if (FloatMath.Abs(o.min.X - x0) < 1e-4f && FloatMath.Abs(o.max.X - x1) < 1e-4f)
                    {
                        next.Add((o.min, new Vector2(x1, z1)));
                        open.RemoveAt(s);
                        grown = true;
                        break;
                    }
                }
                if (!grown)
                    next.Add((new Vector2(x0, z0), new Vector2(x1, z1)));
            }
            result.AddRange(open); // strips that did not continue are finished
            (open, next) = (next, open);
        }
        result.AddRange(open);
        return result;
    }
}
