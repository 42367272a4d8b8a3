using System.Numerics;
using System.Text.Json;
using Bastionfall.Engine.Json;

namespace Bastionfall.Content.LevelFiles;

/// <summary>Value readers for the shapes only level and build files use, beside <see cref="JsonObjectReader"/>'s own.</summary>
internal static class LevelValueReaders
{
    /// <summary>A point on the ground, written [x, z].</summary>
    public static Vector2 GroundPoint(JsonObjectReader r, JsonElement e, string place)
    {
        var n = JsonObjectReader.Numbers(r, e, place, 2, 2, "[x, z]");
        return new Vector2(n[0], n[1]);
    }

    public static List<Vector2> GroundPoints(JsonObjectReader r, JsonElement e, string place) =>
        JsonObjectReader.List(r, e, place, GroundPoint);

    public static GridPoint Cell(JsonObjectReader r, JsonElement e, string place)
    {
        var (x, y) = JsonObjectReader.WholePair(r, e, place);
        return new GridPoint(x, y);
    }
}
