/*
 * Checks the loader's refusals of level files that are malformed, incomplete or inconsistent, and
 * the exact place and fault each message names. Most theory rows take the valid fixture through
 * With, which hands its JSON root to a change and gives back the text; the theories then load that
 * text and compare the start of the LevelFileException's message. The remaining tests load the
 * fixture unchanged, read the exception's separate properties, and go through Load with real paths
 * in a temporary folder.
 */
using System.Text.Json.Nodes;
using Bastionfall.Content.LevelFiles;
using Xunit;
using static Bastionfall.Game.Tests.Levels.LevelFixtures;

namespace Bastionfall.Game.Tests.Levels;

public class LevelFileRefusalTests
{
    /// <summary>
    /// The control for the rest of the class: if the fixture were faulty itself, a refusal could
    /// come from it and not from the change under test.
    /// </summary>
    [Fact]
    public void The_fixture_itself_loads()
    {
        var level = LevelFileLoader.LoadText(k_Valid, k_FileName);

        Assert.Equal("Fixture", level.name);
        Assert.Equal(3, level.nodes.Count);
        // The row whose weights sum to 0 relies on this type, since its message speaks of a random
        // selector.
        Assert.Equal(SelectorType.Random, level.nodes[0].selector.type);
    }

    /// <summary>The refusals a level author meets most: each broken fixture and the one message it must give.</summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // Not JSON at all.
        { "truncated", """{ "name": "Fixture", """, "line 1, column 22: is not valid JSON: " },
        { "trailing comma", "{\n  \"name\": \"Fixture\",\n}", "line 3, column 1: is not valid JSON: " },
        { "empty file", " \n", "is empty; a level file is a JSON object." },
        { "top level is a list", "[1, 2]", "must be an object { ... }, not a list." },
        // A required field missing, at the top and deep down.
        { "no starting currency", With(r => r.Remove("startingCurrency")), "startingCurrency: required field is missing." },
        { "node without position", With(r => Node(r, 1).Remove("position")), "nodes[1].position: required field is missing." },
        {
            "spawn without node",
            With(r => r["waves"]![0]!["spawnInstructions"]![0]!.AsObject().Remove("startingNode")),
            "waves[0].spawnInstructions[0].startingNode: required field is missing."
        },
        // A link to a node that does not exist.
        {
            "selector links a missing node",
            With(r => Node(r, 0)["selector"]!["linkedNodes"]![1] = "n9"),
            "nodes[0].selector.linkedNodes[1]: links node \"n9\", which does not exist."
        },
        {
            "wave starts at a missing node",
            With(r => r["waves"]![0]!["spawnInstructions"]![0]!["startingNode"] = "n9"),
            "waves[0].spawnInstructions[0].startingNode: starts agents at node \"n9\", which does not exist."
        },
        // An area outline of fewer than three points.
        {
            "area of two points",
            With(r => Node(r, 0)["area"] = new JsonArray(new JsonArray(-5.5, -0.5), new JsonArray(-4.5, -0.5))),
            "nodes[0].area: an outline needs at least 3 points; it has 2."
        },
        {
            "ground polygon of no points",
            With(r => r["ground"]!["polygons"] = JsonNode.Parse("""[ { "points": [] } ]""")),
            "ground.polygons[0].points: an outline needs at least 3 points; it has 0."
        },
        // A random selector whose weights sum to 0.
        {
            "weights sum to 0",
            With(r =>
            {
                // Both linked nodes have to drop to 0; a single positive weight would make the sum
                // positive and the selector valid.
                Node(r, 1)["weight"] = 0;
                Node(r, 2)["weight"] = 0;
            }),
            "nodes[0].selector: the weights of its linked nodes (\"b\" 0, \"c\" 0) sum to 0; a random selector needs a positive sum."
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_one_message_naming_file_place_and_fault(string why, string json, string expected)
    {
        // The exact type is demanded, so a bare JSON exception or a null reference from inside the
        // loader fails the row.
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.LoadText(json, k_FileName));

        // Compares the start only, because the rows with broken JSON are followed by the parser's
        // own wording. The label in why serves to tell the rows apart in a failure.
        Assert.True(e.Message.StartsWith($"Level file \"{k_FileName}\": {expected}", StringComparison.Ordinal),
            $"{why}: got «{e.Message}»");
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>Further checks that keep a level that cannot work out of the game.</summary>
    public static TheoryData<string, string> FurtherFaults => new()
    {
        { With(r => Node(r, 2)["id"] = "b"), "nodes[2].id: the node id \"b\" is used twice." },
        { With(r => Node(r, 1)["weight"] = "3"), "nodes[1].weight: must be a whole number, not the text \"3\"." },
        { With(r => Node(r, 1)["weight"] = 1.5), "nodes[1].weight: must be a whole number, not 1.5." },
        { With(r => Node(r, 1)["weight"] = -1), "nodes[1].weight: must be between 0 and 1000000 (it is -1)." },
        {
            With(r => r["startingCurency"] = 5),
            "unknown field \"startingCurency\" in the top level (did you mean \"startingCurrency\"?)."
        },
        {
            With(r => Node(r, 1)["postion"] = Node(r, 1)["position"]!.DeepClone()),
            "nodes[1]: unknown field \"postion\" in this object (did you mean \"position\"?)."
        },
        {
            With(r =>
            {
                // Unlike the row before, the correct field goes away here, so the text has both an
                // unknown field and a missing one. The expected message reports the missing field
                // and offers the misspelling as a hint, rather than the other way round.
                var n = Node(r, 1);
                // Cloned because the original still hangs in the tree at this point, and a node
                // cannot have two parents.
                n["postion"] = n["position"]!.DeepClone();
                n.Remove("position");
            }),
            "nodes[1].position: required field is missing (is \"postion\" a misspelling of it?)."
        },
        { With(r => r["camera"]!["mapSize"] = JsonNode.Parse("""{ "x": 1, "x": 2 }""")), "camera.mapSize.x: the field is given twice." },
        {
            With(r => r["waves"]![0]!["spawnInstructions"]![0]!["agentType"] = "ghost"),
            "waves[0].spawnInstructions[0].agentType: refers to agent type \"ghost\", which does not exist."
        },
        {
            With(r => r["poolManager"] = JsonNode.Parse("""{ "poolables": [ { "agentType": "ghost" } ] }""")),
            "poolManager.poolables[0].agentType: refers to agent type \"ghost\", which does not exist."
        },
        {
            With(r => r["poolManager"] = JsonNode.Parse("""{ "poolables": [ { "agentType": "walker" }, { "agentType": "walker" } ] }""")),
            "poolManager.poolables[1].agentType: agent type \"walker\" is listed twice; each template has one pool."
        },
        { With(r => r["agentTypes"]![0]!["maxHealth"] = 0), "agentTypes[0].maxHealth: must be greater than 0 (it is 0)." },
        { With(r => r["agentTypes"]![0]!["speed"] = -2), "agentTypes[0].speed: must be greater than 0 (it is -2)." },
        { With(r => r["agentTypes"]![0]!["maxHealth"] = 1e39), "agentTypes[0].maxHealth: the number 1E+39 is too large." },
        {
            With(r => r["waves"]![0]!["spawnInstructions"]![0]!["delayToSpawn"] = -1),
            "waves[0].spawnInstructions[0].delayToSpawn: must be from 0 to 1000000 (it is -1)."
        },
        {
            With(r => r["waves"]![0]!["timeToNextWave"] = 4),
            "waves[0].timeToNextWave: only a timed wave has a time to the next wave; this wave is plain."
        },
        {
            With(r => Node(r, 2).Remove("homeBase")),
            "nodes[2]: node \"c\" ends the path (it has no selector) but carries no home base."
        },
        {
            With(r => Node(r, 0)["homeBase"] = JsonNode.Parse("""{ "maxHealth": 5 }""")),
            "nodes[0].homeBase: a home base must sit on an end node, but node \"a\" has a selector."
        },
        {
            With(r =>
            {
                // b and c send agents back to a: nothing ever ends, so there is no home base either.
                Node(r, 1).Remove("homeBase");
                // With the home bases left in place, nodes b and c would break another rule once
                // they get selectors: a home base must sit on an end node.
                Node(r, 2).Remove("homeBase");
                // With a selector on b and on c as well as on a, no end node is left to carry a
                // home base.
                Node(r, 1)["selector"] = JsonNode.Parse("""{ "type": "fixed", "linkedNodes": ["a"] }""");
                Node(r, 2)["selector"] = JsonNode.Parse("""{ "type": "fixed", "linkedNodes": ["a"] }""");
            }),
            "nodes: the level has no home base; at least one end node (a node without a selector) must carry one."
        },
        {
            With(r =>
            {
                // A loop a → d → a that never reaches b or c.
                Node(r, 0)["selector"] = JsonNode.Parse("""{ "type": "fixed", "linkedNodes": ["d"] }""");
                // Nodes b and c keep their home bases, so the level as a whole has valid ends. The
                // fault shows only by following the links from a, where the wave starts, and it is
                // reported at the wave.
                r["nodes"]!.AsArray().Add(JsonNode.Parse(
                    """{ "id": "d", "position": [0, 0, 0], "selector": { "type": "fixed", "linkedNodes": ["a"] } }"""));
            }),
            "waves[0].spawnInstructions[0].startingNode: no end node can be reached from node \"a\"; its agents would never arrive."
        },
        {
            With(r => Node(r, 0)["area"] = JsonNode.Parse("[[-5.5, -0.5], [-4.5, 0.5], [-4.5, -0.5], [-5.5, 0.5]]")),
            "nodes[0].area: the outline crosses itself: the edge from point 0 meets the edge from point 2."
        },
        {
            With(r => Node(r, 0)["area"] = JsonNode.Parse("[[-5.5, 0], [-5, 0], [-4.5, 0]]")),
            "nodes[0].area: the outline encloses no area (its points lie on one line)."
        },
        {
            With(r => Node(r, 0)["area"] = JsonNode.Parse("[[-7, -0.5], [-4.5, -0.5], [-4.5, 0.5]]")),
            "nodes[0].area[0]: the point (-7, -0.5) lies outside the node's trigger volume."
        },
        {
            With(r => Node(r, 1)["position"] = new JsonArray(5, 4, 0)),
            "nodes[1].volume: does not reach the ground (height 0) at the node's position; agents walking there would never touch it."
        },
        { With(r => Node(r, 1)["position"] = new JsonArray(30, 0, 0)), "nodes[1].position: (30, 0, 0) is not on the walkable ground." },
        {
            With(r => r["ground"]!.AsObject().Remove("rectangles")),
            "ground: the walkable ground needs at least one rectangle or polygon."
        },
        {
            With(r => r["camera"]!["furthestZoom"] = 15),
            "camera.furthestZoom: must be greater than nearestZoom (15); it is 15."
        },
        {
            With(r => Node(r, 0)["selector"]!["type"] = "weighted"),
            "nodes[0].selector.type: must be one of \"fixed\", \"random\", not the text \"weighted\"."
        },
        {
            With(r => r["demoBuild"] = JsonNode.Parse("""[ { "tower": "Cannon", "placementArea": "pad", "time": 1 } ]""")),
            "demoBuild[0].tower: tower \"Cannon\" is not in the level's tower library."
        },
    };

    /// <summary>
    /// Two outlines show how close the cases lie. In the crossing one, edge 0 runs from (-5.5,
    /// -0.5) to (-4.5, 0.5) and edge 2 from (-4.5, -0.5) to (-5.5, 0.5), so they meet at (-5, 0).
    /// In the flat one the second coordinate is 0 throughout, which leaves no area. The zoom row
    /// sets both limits to 15, as equal values are refused too.
    /// </summary>
    [Theory]
    [MemberData(nameof(FurtherFaults))]
    public void A_level_that_cannot_work_is_refused(string json, string expected)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.LoadText(json, k_FileName));

        // Printing the message that came instead matters here, since a changed text may trip a
        // different check first.
        Assert.True(e.Message.StartsWith($"Level file \"{k_FileName}\": {expected}", StringComparison.Ordinal), $"got «{e.Message}»");
    }

    /// <summary>
    /// Code that needs the parts can read them without cutting up the message, which joins file
    /// name, place and fault with colons.
    /// </summary>
    [Fact]
    public void The_exception_carries_the_place_and_the_fault_apart()
    {
        // The same change as in the row about a missing linked node above, so the two tests
        // together tie the properties to the full message.
        var json = With(r => Node(r, 0)["selector"]!["linkedNodes"]![1] = "n9");

        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.LoadText(json, k_FileName));

        Assert.Equal(k_FileName, e.fileName);
        // A path from the root of the JSON, with list positions counted from 0: the second link of
        // the first node.
        Assert.Equal("nodes[0].selector.linkedNodes[1]", e.place);
        Assert.Equal("links node \"n9\", which does not exist.", e.fault);
    }

    /// <summary>
    /// Opening the missing file must not let a FileNotFoundException through; callers get the same
    /// exception type as for bad content.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_there_is_refused_by_name()
    {
        // A fresh, empty folder guarantees that the file is absent.
        var dir = Directory.CreateTempSubdirectory("bastionfall-levels-");
        try
        {
            var path = Path.Combine(dir.FullName, "missing.json");

            var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Load(path));

            // Ends at the opening bracket, so the detail inside it is left unchecked.
            Assert.StartsWith("Level file \"missing.json\": there is no such file (", e.Message);
        }
        finally
        {
            // Runs after a failed assert too, so no folder is left behind.
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Load takes a path and works out the name for the message itself, where LoadText is given the
    /// name by its caller.
    /// </summary>
    [Fact]
    public void A_file_on_disk_is_read_and_named_by_its_file_name()
    {
        var dir = Directory.CreateTempSubdirectory("bastionfall-levels-");
        try
        {
            var path = Path.Combine(dir.FullName, "broken.json");
            // An area that is present but empty counts as an outline of 0 points and is refused.
            File.WriteAllText(path, With(r => Node(r, 0)["area"] = new JsonArray()));

            var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Load(path));

            // Compared in full, which also shows that the temporary folder's path stays out of the
            // message.
            Assert.Equal("Level file \"broken.json\": nodes[0].area: an outline needs at least 3 points; it has 0.", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
