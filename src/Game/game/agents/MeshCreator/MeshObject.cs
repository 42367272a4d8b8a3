using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;

namespace TowerDefense.MeshCreator;

/// <summary>An area as triangles in local space, and the sum of their areas.</summary>
public class MeshObject
{
    public List<Triangle> triangles = new();
    public float completeArea;

    public MeshObject()
    {
    }

    public MeshObject(List<Triangle> triangles)
    {
        this.triangles = triangles;
        completeArea = 0f;
        foreach (var t in triangles)
            completeArea += t.area;
    }

    /// <summary>A point spread evenly over the whole area, in local space.</summary>
    public Vector3 RandomPointInMesh()
    {
        var t = triangles.WeightedSelection(completeArea, static tri => tri.area);
        var r1 = Rng.Range(0f, 1f);
        var r2 = Rng.Range(0f, 1f);
        float a, b;
        if (r1 + r2 < 1f)
        {
            a = r1;
            b = r2;
        }
        else
        {
            // Fold the far half of the parallelogram back into the triangle.
            a = 1f - r1;
            b = 1f - r2;
        }
        var c = 1f - a - b;
        return a * t.v0 + b * t.v1 + c * t.v2;
    }
}
