using System.Numerics;
using Bastionfall.Engine;

namespace TowerDefense.MeshCreator;

/// <summary>
/// A flat area on the ground, stored as triangles in this component's local space. It is built
/// once from an outline (the children of the points object) and then only sampled.
/// </summary>
public class AreaMeshCreator : Behaviour
{
    /// <summary>The baked triangles (local space).</summary>
    public MeshObject meshObject = new();

    /// <summary>Whose children mark the outline, in order; made on demand (authoring only).</summary>
    public Transform outSidePointsParent;

    /// <summary>
    /// The points object: <see cref="outSidePointsParent"/>, or a new child "Points" turned 90
    /// degrees about x, so its children's local (x, y) lie in the ground plane.
    /// </summary>
    public Transform pointsCenter
    {
        get
        {
            if (!IsAlive(outSidePointsParent))
            {
                var points = new SceneObject("Points", transform);
                points.transform.localRotation = MathUtil.Euler(new Vector3(90f, 0f, 0f));
                outSidePointsParent = points.transform;
            }
            return outSidePointsParent;
        }
    }

    /// <summary>A world point spread evenly over the area.</summary>
    public Vector3 GetRandomPointInside() => transform.TransformPoint(meshObject.RandomPointInMesh());

    /// <summary>World positions of the outline points, in child order.</summary>
    public List<Vector3> GetPoints()
    {
        var parent = pointsCenter;
        var points = new List<Vector3>(parent.childCount);
        for (var i = 0; i < parent.childCount; i++)
            points.Add(parent.GetChild(i).position);
        return points;
    }

    /// <summary>Lays every outline point into the points object's plane (local z = 0).</summary>
    public void ForcePointsFlat()
    {
        var parent = pointsCenter;
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var p = child.localPosition;
            child.localPosition = new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Replaces the outline by these world points (one child each) and bakes it.</summary>
    public void SetOutline(IReadOnlyList<Vector3> worldPoints)
    {
        var parent = pointsCenter;
        for (var i = parent.childCount - 1; i >= 0; i--)
        {
            var old = parent.GetChild(i).sceneObject;
            old.transform.SetParent(null);
            Destroy(old);
        }
        for (var i = 0; i < worldPoints.Count; i++)
        {
            var point = new SceneObject($"Point {i}", parent);
            point.transform.position = worldPoints[i];
        }
        BakeMesh();
    }

    /// <summary>Flattens the outline, triangulates it and stores the triangles in <see cref="meshObject"/>.</summary>
    public void BakeMesh()
    {
        ForcePointsFlat();
        var world = GetPoints();
        var local = new List<Vector3>(world.Count);
        var flat = new List<Vector2>(world.Count);
        foreach (var p in world)
        {
            var l = transform.InverseTransformPoint(p);
            local.Add(l);
            flat.Add(new Vector2(l.X, l.Z));
        }

        var indices = new Triangulator(flat).Triangulate();
        var triangles = new List<Triangle>(indices.Length / 3);
        for (var i = 0; i + 2 < indices.Length; i += 3)
            triangles.Add(new Triangle(local[indices[i]], local[indices[i + 1]], local[indices[i + 2]]));
        meshObject = new MeshObject(triangles);
    }
}
