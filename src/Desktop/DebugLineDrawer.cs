using Bastionfall.Engine.Rendering;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>Draws the debug view's lines (colliders, navigation…) over the scene, never hidden by it.</summary>
static class DebugLineDrawer
{
    public static int Draw(DebugDraw debug)
    {
        var lines = debug.lines;
        if (lines.Count == 0)
            return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (var i = 0; i < lines.Count; i++)
        {
            var s = lines[i];
            Raylib.DrawLine3D(s.from, s.to, GlView.ToRaylib(s.color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        return lines.Count;
    }
}
