using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Content.Templates.Scenery;

/// <summary>What a piece of scenery covers, for whoever checks that it keeps clear of the path.</summary>
public sealed class SceneryPiece : Component
{
    /// <summary>Radius on the ground round the object's position.</summary>
    public float radius;

    /// <summary>It stands on walkable ground and agents cannot pass it.</summary>
    public bool blocks;
}

/// <summary>
/// Trees, rocks, bushes, water and the border of land round a level: one or two shapes a piece,
/// all sharing a handful of materials, so the dressing adds little to a frame.
/// </summary>
public static class SceneryLook
{
    const float k_BorderDrop = 0.03f;
    const float k_WaterDrop = 0.02f;

    static readonly Material s_Trunk = new("Tree trunk", new Color(0.4f, 0.28f, 0.18f));
    static readonly Material[] s_Crowns = { new("Pine", new Color(0.16f, 0.38f, 0.2f)), new("Leaves", new Color(0.3f, 0.5f, 0.22f)) };
    static readonly Material[] s_Rocks = { new("Rock", new Color(0.52f, 0.5f, 0.47f)), new("Dark rock", new Color(0.4f, 0.39f, 0.37f)) };
    static readonly Material[] s_Bushes = { new("Bush", new Color(0.24f, 0.44f, 0.2f)), new("Bush light", new Color(0.36f, 0.52f, 0.24f)) };
    static readonly Material s_Water = new("Water", new Color(0.22f, 0.46f, 0.68f));

    public static SceneObject Tree(Transform parent, Vector3 at, float scale, float yaw, int variant)
    {
        var obj = Piece(parent, "Tree", at, scale, yaw);
        var t = obj.transform;
        Shapes.Add(t, "Trunk", PrimitiveShape.Cylinder, s_Trunk, new Vector3(0f, 0.45f, 0f), new Vector3(0.28f, 0.9f, 0.28f));
        if (variant == 0)
            Shapes.Add(t, "Crown", PrimitiveShape.Cone, s_Crowns[0], new Vector3(0f, 1.9f, 0f), new Vector3(1.6f, 2.4f, 1.6f));
        else
            Shapes.Add(t, "Crown", PrimitiveShape.Sphere, s_Crowns[1], new Vector3(0f, 1.55f, 0f), new Vector3(1.6f, 1.5f, 1.6f));
        return obj;
    }

    public static SceneObject Rock(Transform parent, Vector3 at, float scale, float yaw, int variant)
    {
        var obj = Piece(parent, "Rock", at, scale, yaw);
        Shapes.Add(obj.transform, "Stone", PrimitiveShape.Sphere, s_Rocks[variant & 1], new Vector3(0f, 0.22f, 0f),
            new Vector3(1.3f, 0.75f, 1f));
        return obj;
    }

    public static SceneObject Bush(Transform parent, Vector3 at, float scale, float yaw, int variant)
    {
        var obj = Piece(parent, "Bush", at, scale, yaw);
        Shapes.Add(obj.transform, "Leaves", PrimitiveShape.Sphere, s_Bushes[variant & 1], new Vector3(0f, 0.3f, 0f),
            new Vector3(1f, 0.7f, 1f));
        return obj;
    }

    /// <summary>Marks a piece as standing in the agents' way: its footprint leaves the navigation grid.</summary>
    public static void Block(SceneObject piece, float radius)
    {
        var obstacle = piece.AddComponent<NavObstacle>();
        var side = 2f * radius / piece.transform.localScale.X;
        obstacle.size = new Vector3(side, 1f, side);
        piece.GetComponent<SceneryPiece>().blocks = true;
    }

    /// <summary>Still water a little below the ground, so walkable ground over it hides it.</summary>
    public static void Water(Transform parent, Vector2 min, Vector2 max, float height) =>
        Shapes.Tile(parent, "Water", s_Water, min, max, height - k_WaterDrop);

    /// <summary>Land round the level, a little below its ground so the level's edge still shows: four slabs.</summary>
    public static void Border(Transform parent, Vector2 min, Vector2 max, float width, float height, Color color)
    {
        var material = new Material("Border land", color);
        var outerMin = min - new Vector2(width);
        var outerMax = max + new Vector2(width);
        Slab(parent, material, outerMin, new Vector2(outerMax.X, min.Y), height);
        Slab(parent, material, new Vector2(outerMin.X, max.Y), outerMax, height);
        Slab(parent, material, new Vector2(outerMin.X, min.Y), new Vector2(min.X, max.Y), height);
        Slab(parent, material, new Vector2(max.X, min.Y), new Vector2(outerMax.X, max.Y), height);
    }

    static void Slab(Transform parent, Material material, Vector2 min, Vector2 max, float height)
    {
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var r = Shapes.Add(parent, "Border", PrimitiveShape.Cube, material, Vector3.Zero, new Vector3(size.X, 0.2f, size.Y));
        r.transform.position = new Vector3(centre.X, height - k_BorderDrop - 0.1f, centre.Y);
    }

    static SceneObject Piece(Transform parent, string name, Vector3 at, float scale, float yaw)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.position = at;
        obj.transform.rotation = MathUtil.Euler(0f, yaw, 0f);
        obj.transform.localScale = new Vector3(scale);
        obj.AddComponent<SceneryPiece>();
        return obj;
    }
}
