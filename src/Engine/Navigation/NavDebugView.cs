/*
 * Draws navigation state as lines through DebugDraw, and nothing while the world has no grid. Draw
 * traces the grid's border, then visits the cells row by row, handing each cell's right and upper
 * neighbour to Edge, and finally goes over the agents. Positions on the grid are built from its
 * origin, whose Y component is world Z.
 */
using System.Numerics;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// What the debug view shows of navigation: the grid's outline, the edges of the walkable ground
/// and between area types, carved cells, and each agent's circle and remaining path.
/// </summary>
internal static class NavDebugView
{
    const float k_Lift = 0.05f;

    static readonly Color s_Outline = new(0.6f, 0.6f, 0.6f);
    static readonly Color s_Edge = new(0.2f, 0.9f, 0.3f);
    static readonly Color s_AreaEdge = new(0.3f, 0.6f, 1f);
    static readonly Color s_Carved = new(1f, 0.45f, 0.1f);
    static readonly Color s_Path = new(1f, 0.92f, 0.2f);
    static readonly Color s_PartialPath = new(1f, 0.25f, 0.25f);
    static readonly Color s_Agent = new(0.3f, 0.95f, 0.95f);

    public static void Draw(NavigationWorld nav, DebugDraw d)
    {
        var g = nav.grid;
        if (g is null)
            return;
        var cs = g.cellSize;
        var o = g.origin;
        // All four corners take the ground height at the grid's origin corner, so the outline
        // stays level even over uneven ground.
        var y0 = g.HeightAt(new Vector3(o.X, 0f, o.Y)) + k_Lift;
        var c0 = new Vector3(o.X, y0, o.Y);
        var c1 = new Vector3(o.X + g.width * cs, y0, o.Y);
        var c2 = new Vector3(o.X + g.width * cs, y0, o.Y + g.depth * cs);
        var c3 = new Vector3(o.X, y0, o.Y + g.depth * cs);
        d.Line(c0, c1, s_Outline);
        d.Line(c1, c2, s_Outline);
        d.Line(c2, c3, s_Outline);
        d.Line(c3, c0, s_Outline);

        for (var z = 0; z < g.depth; z++)
        {
            for (var x = 0; x < g.width; x++)
            {
                // Cells are stored row by row along x, so i + 1 is the neighbour in x and i +
                // width the one in z.
                var i = z * g.width + x;
                var y = g.m_Height[i] + k_Lift;
                var ground = g.m_Area[i] != NavGrid.k_NoArea;
                if (ground && g.m_Carve[i] > 0)
                {
                    // A cross per carved cell.
                    var a = new Vector3(o.X + x * cs, y, o.Y + z * cs);
                    d.Line(a, a + new Vector3(cs, 0f, cs), s_Carved);
                    d.Line(a + new Vector3(cs, 0f, 0f), a + new Vector3(0f, 0f, cs), s_Carved);
                }
                // Right and upper edges of this cell, where the ground or its area type changes.
                if (x + 1 < g.width)
                    Edge(d, g, i, i + 1, new Vector3(o.X + (x + 1) * cs, y, o.Y + z * cs), new Vector3(0f, 0f, cs));
                if (z + 1 < g.depth)
                    Edge(d, g, i, i + g.width, new Vector3(o.X + x * cs, y, o.Y + (z + 1) * cs), new Vector3(cs, 0f, 0f));
            }
        }

        foreach (var a in nav.agents.items)
        {
            if (!a.m_OnGrid)
                continue;
            // The ground position leaves out the base offset, so the circle lies on the ground
            // even when the object floats above it.
            var p = a.groundPosition + new Vector3(0f, k_Lift, 0f);
            d.Circle(p, Axes.up, FloatMath.Max(0.05f, a.radius), s_Agent, 16);
            if (!a.m_HasPath)
                continue;
            var color = a.m_Status == NavPathStatus.Partial ? s_PartialPath : s_Path;
            var path = a.m_Path;
            var prev = p;
            // Starting at the walker's corner index leaves out the earlier corners; the first line
            // runs from the agent itself.
            for (var k = nav.m_Walkers[a.m_Slot].cornerIndex; k < path.cornerCount; k++)
            {
                var c = path[k] + new Vector3(0f, k_Lift, 0f);
                d.Line(prev, c, color);
                prev = c;
            }
        }
    }

    /// <summary>
    /// Draws the side shared by cells a and b if their area types differ; two cells without ground
    /// compare equal and draw nothing. Since a cell passes only its right and upper neighbours, a
    /// shared side is tested once, at the height of cell a.
    /// </summary>
    static void Edge(DebugDraw d, NavGrid g, int a, int b, Vector3 start, Vector3 along)
    {
        var aa = g.m_Area[a];
        var bb = g.m_Area[b];
        if (aa == bb)
            return;
        var color = aa == NavGrid.k_NoArea || bb == NavGrid.k_NoArea ? s_Edge : s_AreaEdge;
        d.Line(start, start + along, color);
    }
}
