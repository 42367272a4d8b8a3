using System.Numerics;
using Bastionfall.Content.Templates.Scenery;
using Bastionfall.Engine;

namespace Bastionfall.Content.LevelFiles;

// Dressing: the land round the level, water, and trees, rocks and bushes at the sides.
public sealed partial class LevelSceneBuilder
{
    void MakeScenery()
    {
        var root = Root("Scenery");
        m_Built.scenery = root;
        var t = root.transform;
        var ground = m_File.ground;
        var (min, max) = m_Clearance.bounds;
        var c = ground.color;
        SceneryLook.Border(t, min, max, SceneryLayout.k_Border, ground.height, new Color(c.r * 0.82f, c.g * 0.82f, c.b * 0.78f));
        foreach (var w in m_File.scenery.water)
            SceneryLook.Water(t, new Vector2(w.x, w.z), new Vector2(w.xMax, w.zMax), ground.height);
        foreach (var p in SceneryLayout.Plan(m_File, m_Clearance))
        {
            var at = new Vector3(p.position.X, ground.height, p.position.Y);
            var piece = p.kind switch
            {
                SceneryKind.Tree => SceneryLook.Tree(t, at, p.scale, p.yaw, p.variant),
                SceneryKind.Rock => SceneryLook.Rock(t, at, p.scale, p.yaw, p.variant),
                _ => SceneryLook.Bush(t, at, p.scale, p.yaw, p.variant),
            };
            piece.GetComponent<SceneryPiece>().radius = p.radius;
            // Bushes are brushed through; trees and rocks on walkable ground stand in the way.
            if (p.onGround && p.kind != SceneryKind.Bush)
                SceneryLook.Block(piece, p.radius);
        }
    }
}
