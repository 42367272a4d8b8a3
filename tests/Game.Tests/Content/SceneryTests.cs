/*
 * Tests the scenery of levels at three stages: the loader that accepts or refuses a level file's
 * scenery section, SceneryLayout.Plan that chooses the pieces, and the built level with its
 * SceneryPiece components. Positions are compared on the ground plane, where a piece is a disc
 * with a radius and the Y of a Vector2 is the world's Z. LevelClearance supplies the geometry for
 * both the checks and the planning, so an error in it could show on both sides.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Scenes;
using Bastionfall.Content.Templates.Scenery;
using Bastionfall.Content.Templates.Upgrades;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Bastionfall.Game.Tests.Levels;
using Xunit;
using static Bastionfall.Game.Tests.Levels.LevelFixtures;

namespace Bastionfall.Game.Tests.Content;

/// <summary>Every level is dressed beside its path, and nothing of the dressing stands where the level is played.</summary>
public sealed class SceneryTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var (_, fileName) in SceneCatalog.s_Levels)
            data.Add(fileName);
        return data;
    }

    /// <summary>
    /// Finds pieces by component anywhere below the scenery root. Water hangs under the same root
    /// but is not among them.
    /// </summary>
    static List<SceneryPiece> Pieces(BuiltLevel built)
    {
        var pieces = new List<SceneryPiece>();
        built.scenery.GetComponentsInChildren(pieces);
        return pieces;
    }

    /// <summary>What a piece overlaps of the played level, or null: the road, a node's area or volume, a grid or pad, a keep.</summary>
    static string Overlap(LevelFile file, Vector2 p, float r)
    {
        foreach (var n in file.nodes)
        {
            // A node may have no area; its volume is still checked below.
            if (n.area is not null && LevelClearance.DiscTouchesPolygon(p, r, n.area))
                return $"the area of node \"{n.id}\"";
            var (centre, reach) = LevelClearance.VolumeFootprint(n);
            // The volume counts as a disc. With a reach of 2 and a piece radius of 0.5, a distance
            // of 2.4 overlaps, while 2.5 only touches and passes.
            if (Vector2.Distance(p, centre) < reach + r)
                return $"the volume of node \"{n.id}\"";
            // A node without a selector leads nowhere and adds no road. Otherwise each link is a
            // straight strip, k_RoadHalfWidth to either side of the line between the two nodes.
            foreach (var id in n.selector?.linkedNodes ?? new List<string>())
            {
                var a = LevelClearance.Flat(n.position);
                var b = LevelClearance.Flat(file.FindNode(id).position);
                if (LevelClearance.DistanceToSegment(p, a, b) < LevelClearance.k_RoadHalfWidth + r)
                    return $"the road from \"{n.id}\" to \"{id}\"";
            }
        }
        foreach (var area in file.placementAreas)
        {
            // The margin of 0 tests the bare outline, so a piece may stand right beside a
            // placement area.
            if (LevelClearance.DiscTouchesPolygon(p, r, LevelClearance.PlacementOutline(area, 0f)))
                return $"placement area \"{area.id}\"";
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_scenery_stands_on_the_path_a_node_a_grid_a_pad_or_a_bought_upgrade_and_what_blocks_is_an_obstacle(string fileName)
    {
        var file = LevelFileLoader.LoadContent(fileName);
        using var w = new LevelSceneWorld();
        // Marks the upgrades as bought before the level is loaded, so that the loop over the
        // standing upgrades below has them to compare with.
        for (var k = 0; k < BaseUpgrades.k_Count; k++)
            PreferencesStore.Of(w.world).SetFloat(UpgradeBase.KeyOf(k), 1f);
        var built = w.Load(file);
        w.Step();

        var pieces = Pieces(built);
        // Guards the loop below, which would pass without checking anything if the level had no
        // scenery.
        Assert.True(pieces.Count > 20, $"{file.name} has only {pieces.Count} pieces of scenery");
        var clearance = new LevelClearance(file);
        foreach (var piece in pieces)
        {
            var p = LevelClearance.Flat(piece.transform.position);
            var what = Overlap(file, p, piece.radius);
            Assert.True(what is null, $"{piece.sceneObject.name} at {p} (radius {piece.radius}) overlaps {what}");
            foreach (var upgrade in built.upgrades.standing)
                Assert.True(Vector2.Distance(p, LevelClearance.Flat(upgrade.transform.position)) >= piece.radius + LevelSceneBuilder.k_UpgradeRadius,
                    $"{piece.sceneObject.name} at {p} stands on {upgrade.towerName}");
            var onGround = clearance.TouchesGround(p, piece.radius);
            var obstacle = piece.GetComponent<NavObstacle>();
            // The piece's own flag and the component must agree, in both directions.
            Assert.Equal(piece.blocks, obstacle is not null);
            // A bush is the exception: it may stand on walkable ground without blocking it. Other
            // pieces there must carve, and off the ground even a bush may have no obstacle.
            if (onGround && piece.sceneObject.name != "Bush")
                Assert.True(obstacle is { isCarving: true }, $"{piece.sceneObject.name} at {p} stands on walkable ground but does not block it");
            if (!onGround)
                Assert.Null(obstacle);
        }
    }

    [Fact]
    public void The_same_level_is_dressed_the_same_whatever_the_game_seed()
    {
        var file = LevelFileLoader.LoadContent("level3.json");
        List<Vector3> Places(int seed)
        {
            using var w = new LevelSceneWorld(seed);
            // ToList reads the positions while the world still exists, as it is disposed on
            // return.
            return Pieces(w.Load(file)).Select(p => p.transform.position).ToList();
        }

        // Exact equality in order, so a piece that moved slightly or changed its place in the list
        // fails too.
        Assert.Equal(Places(1), Places(7));
    }

    /// <summary>
    /// With "generate" off, the two items are the only pieces, which lets the test compare the
    /// whole list. The rock gives no scale and so relies on the default.
    /// </summary>
    const string k_Dressed = """
        {
          "generate": false,
          "items": [ { "kind": "tree", "position": [0, 8], "scale": 1.5 }, { "kind": "rock", "position": [-8, -8] } ],
          "water": [ { "x": -2, "z": -9, "width": 4, "depth": 2 } ]
        }
        """;

    [Fact]
    public void A_level_file_places_its_own_pieces_and_water_and_can_turn_the_spread_off()
    {
        var file = LevelFileLoader.LoadText(With(r => r["scenery"] = JsonNode.Parse(k_Dressed)), k_FileName);
        using var w = new LevelSceneWorld();
        var built = w.Load(file);
        w.Step();

        var pieces = Pieces(built);
        Assert.Equal(new[] { "Tree", "Rock" }, pieces.Select(p => p.sceneObject.name));
        // The two numbers of a position in the file are X and Z; the height is 0 here.
        Assert.Equal(new Vector3(0f, 0f, 8f), pieces[0].transform.position);
        // The radius grows in proportion to the scale, so the expected value is 1.5 times the
        // radius at scale 1.
        Assert.Equal(1.5f * SceneryLayout.RadiusOf(SceneryKind.Tree, 1f), pieces[0].radius, 5);
        // The rock stands on the fixture's walkable ground, so it blocks.
        Assert.True(pieces[1].blocks);
        var t = built.scenery.transform;
        Assert.Contains(Enumerable.Range(0, t.childCount), i => t.GetChild(i).sceneObject.name == "Water");
    }

    [Fact]
    public void A_forbidden_rectangle_stays_bare()
    {
        var file = LevelFileLoader.LoadContent("level1.json");
        var (min, max) = new LevelClearance(file).bounds;
        // A strip along the far Z edge, one border deep and reaching one border past each side.
        // With X bounds of -10 and 10 and a border of 5, it would start at -15 and be 30 wide.
        var forbid = new RectData { x = min.X - SceneryLayout.k_Border, z = max.Y, width = max.X - min.X + 2f * SceneryLayout.k_Border, depth = SceneryLayout.k_Border };
        // Planned before the rectangle is added, because the next line changes the same file
        // object.
        var before = SceneryLayout.Plan(file, new LevelClearance(file));
        file.scenery.forbid.Add(forbid);
        var after = SceneryLayout.Plan(file, new LevelClearance(file));

        // Without the rectangle something does stand in the strip; otherwise the next check would
        // prove nothing.
        Assert.Contains(before, p => p.position.Y > max.Y);
        Assert.DoesNotContain(after, p => p.position.Y + p.radius > max.Y);
        // Pieces ending at least 3 units short of the strip must stay as they were, in the same
        // order. Those nearer to it may differ, so they are left out.
        Assert.Equal(before.Where(p => p.position.Y + p.radius <= max.Y - 3f), after.Where(p => p.position.Y + p.radius <= max.Y - 3f));
    }

    /// <summary>
    /// Pairs a scenery section with a part of the message it must cause. Entries ending in a colon
    /// pin down only the place of the error, not its wording. The items with a bad kind or scale
    /// use [0, 8], a spot accepted in k_Dressed, so the position is not what is refused.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { """{ "items": [ { "kind": "tree", "position": [0, 0] } ] }""", "scenery.items[0]: stands at (0, 0) on or beside the path" },
        { """{ "items": [ { "kind": "statue", "position": [0, 8] } ] }""", "scenery.items[0].kind: " },
        { """{ "items": [ { "kind": "rock", "position": [0, 8], "scale": 9 } ] }""", "scenery.items[0].scale: must be from 0.25 to 4 (it is 9)." },
        { """{ "density": 5 }""", "scenery.density: must be from 0 to 4 (it is 5)." },
        { """{ "water": [ { "x": 0, "z": 0, "width": 0, "depth": 2 } ] }""", "scenery.water[0].width: must be greater than 0 (it is 0)." },
        { """{ "trees": 3 }""", "scenery: " },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_scenery_section_that_cannot_work_is_refused(string scenery, string expected)
    {
        // Assert.Throws wants exactly this exception type, so a raw JSON error escaping from the
        // loader would fail the test.
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.LoadText(With(r => r["scenery"] = JsonNode.Parse(scenery)), k_FileName));

        Assert.Contains(expected, e.Message);
    }
}
