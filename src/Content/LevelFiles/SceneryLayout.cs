using System.Numerics;

namespace Bastionfall.Content.LevelFiles;

/// <summary>One piece of scenery as it will stand: what, where, how big, turned how, which of its looks.</summary>
public readonly record struct SceneryPlacement(SceneryKind kind, Vector2 position, float scale, float yaw, int variant, bool onGround)
{
    public float radius => SceneryLayout.RadiusOf(kind, scale);
}

/// <summary>
/// Where a level's scenery stands. Trees, rocks and bushes are spread on a jittered lattice over a
/// border round the walkable ground; on the ground itself only low rocks and bushes, and only in a
/// band along its outer edge, and none on the border the camera looks across, so nothing tall
/// stands between the camera and the path. Everything
/// keeps clear of what <see cref="LevelClearance"/> guards. The spread comes from the level's name
/// alone, never from the game's random source, so a level always looks the same and a seeded
/// game plays the same with or without it.
/// </summary>
public static class SceneryLayout
{
    /// <summary>How far the dressed border reaches beyond the walkable ground.</summary>
    public const float k_Border = 10f;

    /// <summary>How far in from the ground's outer edge pieces may stand on it.</summary>
    const float k_EdgeBand = 2.5f;

    const float k_Spacing = 2.6f;

    /// <summary>Extra room round each piece beyond what it covers, so pieces never crowd the path's edge.</summary>
    const float k_Gap = 0.4f;

    /// <summary>What a piece covers on the ground, from its foot.</summary>
    public static float RadiusOf(SceneryKind kind, float scale) => scale * kind switch
    {
        SceneryKind.Tree => 0.8f,
        SceneryKind.Rock => 0.65f,
        _ => 0.5f,
    };

    /// <summary>Takes the file's own pieces and its water out of <paramref name="clearance"/>, before anything else is placed.</summary>
    public static void ReserveAuthored(LevelFile file, LevelClearance clearance)
    {
        foreach (var item in file.scenery.items)
            clearance.Reserve(item.position, RadiusOf(item.kind, item.scale));
        foreach (var water in file.scenery.water)
            clearance.Reserve(water);
    }

    /// <summary>Every piece of the level: the file's own first, then the spread ones, each spread one taken out of <paramref name="clearance"/>.</summary>
    public static List<SceneryPlacement> Plan(LevelFile file, LevelClearance clearance)
    {
        var result = new List<SceneryPlacement>();
        var random = new Random(Seed(file.name));
        foreach (var item in file.scenery.items)
        {
            var yaw = random.NextSingle() * 360f;
            result.Add(new SceneryPlacement(item.kind, item.position, item.scale, yaw, random.Next(2),
                clearance.TouchesGround(item.position, RadiusOf(item.kind, item.scale))));
        }
        var scenery = file.scenery;
        if (!scenery.generate || !(scenery.density > 0f))
            return result;

        var (min, max) = clearance.bounds;
        var toCamera = new Vector2(file.camera.position.X, file.camera.position.Z) - (min + max) * 0.5f;
        toCamera = toCamera.LengthSquared() > 1e-6f ? Vector2.Normalize(toCamera) : Vector2.Zero;
        var spacing = k_Spacing / FloatMath.Sqrt(scenery.density);
        var keep = 0.45f;
        for (var z = min.Y - k_Border; z <= max.Y + k_Border; z += spacing)
        {
            for (var x = min.X - k_Border; x <= max.X + k_Border; x += spacing)
            {
                // Every lattice point draws the same numbers whether it is used or not, so one
                // change in a level moves only the pieces near it.
                var p = new Vector2(x, z) + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * spacing * 0.8f;
                var roll = random.NextSingle();
                var pick = random.NextSingle();
                var scale = 0.75f + random.NextSingle() * 0.6f;
                var yaw = random.NextSingle() * 360f;
                var variant = random.Next(2);
                if (roll > keep)
                    continue;
                var inside = p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
                SceneryKind kind;
                bool onGround;
                if (inside)
                {
                    var edge = FloatMath.Min(FloatMath.Min(p.X - min.X, max.X - p.X), FloatMath.Min(p.Y - min.Y, max.Y - p.Y));
                    if (edge > k_EdgeBand)
                        continue;
                    kind = pick < 0.6f ? SceneryKind.Rock : SceneryKind.Bush;
                    scale *= 0.8f;
                    // Off the ground inside the level is a gap: flyers' sky, or the level's own water.
                    if (!clearance.WhollyOnGround(p, RadiusOf(kind, scale)))
                        continue;
                    onGround = true;
                }
                else
                {
                    kind = pick < 0.6f ? SceneryKind.Tree : pick < 0.85f ? SceneryKind.Rock : SceneryKind.Bush;
                    // Trees on the side the camera looks from would stand between it and the level.
                    if (kind == SceneryKind.Tree && FacesCamera(p, min, max, toCamera))
                        continue;
                    if (clearance.TouchesGround(p, RadiusOf(kind, scale)))
                        continue;
                    onGround = false;
                }
                var radius = RadiusOf(kind, scale);
                if (!clearance.IsClear(p, radius + k_Gap) || Forbidden(scenery, p, radius))
                    continue;
                clearance.Reserve(p, radius);
                result.Add(new SceneryPlacement(kind, p, scale, yaw, variant, onGround));
            }
        }
        return result;
    }

    /// <summary>Whether <paramref name="p"/>, outside the ground's box, lies beyond an edge that faces the camera.</summary>
    static bool FacesCamera(Vector2 p, Vector2 min, Vector2 max, Vector2 toCamera) =>
        (p.X < min.X && -toCamera.X > 0.5f) || (p.X > max.X && toCamera.X > 0.5f) ||
        (p.Y < min.Y && -toCamera.Y > 0.5f) || (p.Y > max.Y && toCamera.Y > 0.5f);

    static bool Forbidden(SceneryData scenery, Vector2 p, float radius)
    {
        foreach (var r in scenery.forbid)
        {
            if (LevelClearance.DiscTouchesPolygon(p, radius, LevelClearance.Corners(r)))
                return true;
        }
        return false;
    }

    /// <summary>A stable number from the level's name (FNV-1a), the same on every machine and run.</summary>
    static int Seed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name ?? "")
        {
            h ^= c;
            h *= 16777619u;
        }
        return (int)(h & 0x7fffffff);
    }
}
