/*
 * Bounds the scenery numbers, then asks a LevelClearance built from the same level whether each
 * item, taken as a circle of its kind's radius at its scale, stands clear.
 */
namespace Bastionfall.Content.LevelFiles;

// Scenery: sizes in range, and nothing the file places on the path, a node, a keep or a placement area.
public sealed partial class LevelFileValidator
{
    void CheckScenery()
    {
        var s = m_Level.scenery;
        Within(s.density, 0f, SceneryData.k_MaxDensity, "scenery.density");
        for (var i = 0; i < s.water.Count; i++)
            Rect(s.water[i], $"scenery.water[{i}]");
        for (var i = 0; i < s.forbid.Count; i++)
            Rect(s.forbid[i], $"scenery.forbid[{i}]");
        LevelClearance clearance = null;
        for (var i = 0; i < s.items.Count; i++)
        {
            var item = s.items[i];
            Coordinate(item.position.X, $"scenery.items[{i}].position[0]");
            Coordinate(item.position.Y, $"scenery.items[{i}].position[1]");
            Within(item.scale, SceneryData.k_MinScale, SceneryData.k_MaxScale, $"scenery.items[{i}].scale");
            // Built at the first item and reused for the rest, so a level without items never
            // makes one. The item's position and scale are range-checked first, so the clearance
            // test works on bounded numbers.
            clearance ??= new LevelClearance(m_Level);
            if (!clearance.IsClear(item.position, SceneryLayout.RadiusOf(item.kind, item.scale)))
                Fail($"scenery.items[{i}]",
                    $"stands at {Show(item.position)} on or beside the path, a node, a keep or a placement area; scenery must keep clear of them.");
        }
    }
}
