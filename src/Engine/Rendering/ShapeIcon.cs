using System.Numerics;

namespace Bastionfall.Engine.Rendering;

/// <summary>One shape of an icon: the primitive, where it sits in the icon's space and its colour.</summary>
public readonly record struct IconShape(PrimitiveShape shape, Matrix4x4 matrix, Color color, bool unlit);

/// <summary>
/// A picture made of shapes (a tower as it stands), seen from the front and a little above. A
/// <see cref="UI.Sprite"/> carries it; the host renders it once to a texture and draws that
/// wherever an image shows the sprite.
/// </summary>
public sealed class ShapeIcon : Asset
{
    readonly List<IconShape> m_Shapes = new();

    public IReadOnlyList<IconShape> shapes => m_Shapes;

    /// <summary>Centre and radius of a sphere round every shape, for framing.</summary>
    public Vector3 centre { get; private set; }

    public float radius { get; private set; } = 1f;

    /// <summary>The shapes of every renderer under <paramref name="roots"/> (inactive ones too), as the roots stand.</summary>
    public static ShapeIcon Capture(string name, params SceneObject[] roots) => Capture(name, null, roots);

    /// <summary>As above, keeping only the renderers <paramref name="include"/> accepts.</summary>
    public static ShapeIcon Capture(string name, Func<ShapeRenderer, bool> include, params SceneObject[] roots)
    {
        var icon = new ShapeIcon { name = name };
        var renderers = new List<ShapeRenderer>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
                if (include is null || include(r))
                    icon.m_Shapes.Add(new IconShape(r.shape, r.worldMatrix, r.color, r.unlit));
        }
        icon.Frame();
        return icon;
    }

    void Frame()
    {
        if (m_Shapes.Count == 0)
            return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in m_Shapes)
        {
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(corner, s.matrix);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        centre = (min + max) * 0.5f;
        radius = FloatMath.Max(0.01f, Vector3.Distance(min, max) * 0.5f);
    }
}
