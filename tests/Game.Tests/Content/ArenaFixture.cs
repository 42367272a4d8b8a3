using System.Text.Json.Nodes;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Game.Tests.Levels;

namespace Bastionfall.Game.Tests.Content;

/// <summary>
/// A small level for fights: a straight lane 24 units long from "start" to the keep along z = 0,
/// a grid of 6 × 2 cells beside it at z 2 to 4 (towers there reach the lane), a pad further on,
/// every tower in the library, and one raider in its only wave. Passive income is off, so money
/// changes only by what a test does.
/// </summary>
public static class ArenaFixture
{
    public const string k_Name = "Arena";

    public const string k_Json = """
        {
          "name": "Arena",
          "startingCurrency": 500,
          "currencyGainer": { "constantCurrencyAddition": 0, "constantCurrencyGainRate": 1 },
          "ground": { "rectangles": [ { "x": -14, "z": -6, "width": 28, "depth": 12 } ] },
          "alignments": [
            { "id": "player", "opponents": ["enemy"] },
            { "id": "enemy", "opponents": ["player"] }
          ],
          "agentTypes": [
            { "id": "raider", "agentName": "Raider", "template": "Raider", "maxHealth": 40, "speed": 3,
              "lootDropped": 6, "damage": 1, "alignment": "enemy" },
            { "id": "hornet", "agentName": "Hornet", "template": "Hornet", "maxHealth": 28, "speed": 4,
              "lootDropped": 5, "damage": 1, "alignment": "enemy" },
            { "id": "juggernaut", "agentName": "Juggernaut", "template": "Juggernaut", "maxHealth": 200, "speed": 1.7,
              "lootDropped": 20, "damage": 3, "alignment": "enemy" }
          ],
          "nodes": [
            {
              "id": "start",
              "position": [-12, 0, 0],
              "volume": { "shape": "box", "center": [0, 1, 0], "size": [2, 2, 2] },
              "area": [[-12.3, -0.3], [-11.7, -0.3], [-11.7, 0.3], [-12.3, 0.3]],
              "selector": { "type": "fixed", "linkedNodes": ["keep"] }
            },
            {
              "id": "keep",
              "position": [12, 0, 0],
              "volume": { "shape": "box", "center": [0, 1.5, 0], "size": [3, 3, 4] },
              "area": [[11.7, -0.3], [12.3, -0.3], [12.3, 0.3], [11.7, 0.3]],
              "homeBase": { "maxHealth": 10, "alignment": "player" }
            }
          ],
          "waves": [
            { "spawnInstructions": [ { "agentType": "raider", "delayToSpawn": 1, "startingNode": "start" } ] }
          ],
          "camera": {
            "position": [0, 20, -16],
            "lookAt": [0, 0, 0],
            "mapSize": { "x": -14, "z": -6, "width": 28, "depth": 12 }
          },
          "placementAreas": [
            { "id": "grid", "type": "grid", "position": [-4, 0, 2], "dimensions": [6, 2] },
            { "id": "pad", "type": "single", "position": [6, 0, -3.5] }
          ],
          "towerLibrary": ["Missile Tower", "Cannon", "Laser Tower", "Rocket Pod", "Frost Tower", "Gold Mine", "Super Tower"]
        }
        """;

    public static LevelFile File(Action<JsonObject> change = null)
    {
        var root = JsonNode.Parse(k_Json)!.AsObject();
        change?.Invoke(root);
        return LevelFileLoader.LoadText(root.ToJsonString(), "arena.json");
    }

    /// <summary>The arena with its only wave spawning <paramref name="agentType"/> instead of a raider.</summary>
    public static Action<JsonObject> Spawning(string agentType, int count = 1, float delay = 1f) => root =>
    {
        var list = new JsonArray();
        for (var i = 0; i < count; i++)
            list.Add(new JsonObject { ["agentType"] = agentType, ["delayToSpawn"] = delay, ["startingNode"] = "start" });
        root["waves"] = new JsonArray { new JsonObject { ["spawnInstructions"] = list } };
    };

    /// <summary>A lane only two units wide with a pad in its middle: a tower there closes it to walkers.</summary>
    public static readonly Action<JsonObject> s_ClosedLane = root =>
    {
        root["ground"] = JsonNode.Parse("""{ "rectangles": [ { "x": -14, "z": -1, "width": 28, "depth": 2 } ] }""");
        root["camera"]!["mapSize"] = JsonNode.Parse("""{ "x": -14, "z": -1, "width": 28, "depth": 2 }""");
        root["placementAreas"] = JsonNode.Parse("""[ { "id": "pad", "type": "single", "position": [0, 0, 0] } ]""");
    };

    /// <summary>The arena built into a fresh scene of <paramref name="w"/>.</summary>
    public static BuiltLevel Load(this LevelSceneWorld w, Action<JsonObject> change = null) => w.Load(File(change));

    /// <summary>Where a tower of two by two cells stands on the grid with its origin cell at (x, 0).</summary>
    public static System.Numerics.Vector3 GridSpot(int x) => new(-4f + x + 1f, 0f, 3f);

    public static IReadOnlyList<string> towers => TowerSet.names;
}
