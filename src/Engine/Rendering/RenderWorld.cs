namespace Bastionfall.Engine.Rendering;

/// <summary>
/// What there is to draw this frame: live renderers, cameras, the light, labels. Components
/// register here when enabled; the host only reads it.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    public readonly Registry<ShapeRenderer> renderers = new(static r => r.m_Slot, static (r, s) => r.m_Slot = s);
    public readonly Registry<Camera> cameras = new(static c => c.m_Slot, static (c, s) => c.m_Slot = s);
    /// <summary>Labels in hierarchy order, the order they are drawn in (a later one on top).</summary>
    public readonly UI.HierarchyList<UI.Label> labels = new();
    public DirectionalLight light;

    /// <summary>Debug drawing a host may show on request (colliders, navigation…); filled by systems.</summary>
    public readonly DebugDraw debug = new();

    public Camera mainCamera
    {
        get
        {
            Camera best = null;
            foreach (var c in cameras.items)
            {
                if (best is null || c.depth < best.depth)
                    best = c;
            }
            return best;
        }
    }

    /// <summary>The world's render data, made on first use.</summary>
    public static RenderWorld Of(World world)
    {
        var rw = world.GetSystem<RenderWorld>();
        if (rw is null)
        {
            rw = new RenderWorld();
            world.AddSystem(rw);
        }
        return rw;
    }
}
