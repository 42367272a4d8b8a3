/*
 * Supplies a small JSON level as text, plus helpers that let a test alter it without writing a
 * whole level of its own. A test passes With a change; the change edits a parsed tree, often
 * through Node, and With turns the tree back into text for the loader or for a file on disk.
 */
using System.Text.Json.Nodes;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>The smallest level that validates: a random fork from "a" to two end nodes with home bases.</summary>
public static class LevelFixtures
{
    public const string k_FileName = "fixture.json";

    public const string k_Valid = """
        {
          "name": "Fixture",
          "startingCurrency": 100,
          "currencyGainer": { "constantCurrencyAddition": 1, "constantCurrencyGainRate": 1 },
          "ground": { "rectangles": [ { "x": -10, "z": -10, "width": 20, "depth": 20 } ] },
          "agentTypes": [
            { "id": "walker", "agentName": "Walker", "template": "LightAgent", "maxHealth": 10, "speed": 2 }
          ],
          "nodes": [
            {
              "id": "a",
              "position": [-5, 0, 0],
              "area": [[-5.5, -0.5], [-4.5, -0.5], [-4.5, 0.5], [-5.5, 0.5]],
              "selector": { "type": "random", "linkedNodes": ["b", "c"] }
            },
            { "id": "b", "position": [5, 0, 0], "homeBase": { "maxHealth": 5 } },
            { "id": "c", "position": [5, 0, 5], "homeBase": { "maxHealth": 5 } }
          ],
          "waves": [
            { "spawnInstructions": [ { "agentType": "walker", "delayToSpawn": 1, "startingNode": "a" } ] }
          ],
          "camera": {
            "position": [0, 10, -10],
            "lookAt": [0, 0, 0],
            "mapSize": { "x": -10, "z": -10, "width": 20, "depth": 20 }
          }
        }
        """;

    /// <summary>The valid fixture with one change made to it.</summary>
    public static string With(Action<JsonObject> change)
    {
        // Parsing anew on each call gives the change its own tree, so an edit in one test cannot
        // reach another.
        var root = JsonNode.Parse(k_Valid)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Returns the live object inside the tree, so writing to it changes the level. The index is
    /// the place in the "nodes" array: 0 is "a", 1 is "b", 2 is "c".
    /// </summary>
    public static JsonObject Node(JsonObject root, int index) => root["nodes"]![index]!.AsObject();
}
