using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Health;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>A flat bar over a tower or an agent, turned to the camera: green for what is left, dark red for what is lost.</summary>
public static class HealthBars
{
    static readonly Material s_Left = new("Health left", new Color(0.3f, 0.9f, 0.3f), unlit: true);
    static readonly Material s_Lost = new("Health lost", new Color(0.45f, 0.08f, 0.06f), unlit: true);

    public static HealthVisualizer Add(Transform parent, DamageableBehaviour owner, float height, float width, bool showWhenFull)
    {
        var bar = new SceneObject("Health bar", parent);
        bar.transform.localPosition = new Vector3(0f, height, 0f);
        var visualizer = bar.AddComponent<HealthVisualizer>();
        visualizer.damageableBehaviour = owner;
        visualizer.showWhenFull = showWhenFull;
        // Each half is anchored at its outer end, so scaling it by its share keeps it there.
        visualizer.healthBar = Half(bar.transform, "Left", s_Left, width, -1f);
        visualizer.backgroundBar = Half(bar.transform, "Lost", s_Lost, width, 1f);
        visualizer.backgroundBar.localScale = new Vector3(0f, 1f, 1f);
        return visualizer;
    }

    static Transform Half(Transform bar, string name, Material material, float width, float side)
    {
        var half = new SceneObject(name, bar);
        half.transform.localPosition = new Vector3(side * width * 0.5f, 0f, 0f);
        var r = half.AddComponent<ShapeRenderer>();
        r.shape = PrimitiveShape.Cube;
        r.material = material;
        r.size = new Vector3(width, width * 0.12f, 0.02f);
        r.offset = new Vector3(-side * width * 0.5f, 0f, 0f);
        return half.transform;
    }
}
