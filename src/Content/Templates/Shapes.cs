using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Content.Templates;

/// <summary>Small helpers for building looks out of primitive shapes.</summary>
internal static class Shapes
{
    /// <summary>A child object under <paramref name="parent"/> drawing one shape at a local place.</summary>
    public static ShapeRenderer Add(Transform parent, string name, PrimitiveShape shape, Material material,
        Vector3 localPosition, Vector3 size)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.localPosition = localPosition;
        var r = obj.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.material = material;
        r.size = size;
        return r;
    }

    /// <summary>A flat tile lying on the ground plane at <paramref name="y"/>, covering min to max on (x, z).</summary>
    public static ShapeRenderer Tile(Transform parent, string name, Material material, Vector2 min, Vector2 max, float y)
    {
        var centre = (min + max) * 0.5f;
        var size = max - min;
        var r = Add(parent, name, PrimitiveShape.Quad, material, Vector3.Zero, new Vector3(size.X, 1f, size.Y));
        r.transform.position = new Vector3(centre.X, y, centre.Y);
        return r;
    }
}
