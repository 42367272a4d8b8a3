/*
 * Generates level JSON in memory and times LevelFileLoader.LoadText on it, so no disk access is
 * measured. Setup builds both texts through Level before timing starts: one sized by outlinePoints
 * for Check, one fixed at 40,000 points for RefuseFortyThousand. The texts differ only in node a's
 * outline, so differences between sizes come from that array.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Bastionfall.Content.LevelFiles;

namespace Bastionfall.Bench.Files;

/// <summary>
/// Reading and checking a level file whose node area is a round outline of many points (the
/// outline checks are the part that grows with the file), and refusing one far past the limit.
/// </summary>
[MemoryDiagnoser]
public class LevelFileCheckBench
{
    [Params(64, 256, 1024)]
    public int outlinePoints;

    string m_Level;
    string m_Oversized;

    [GlobalSetup]
    public void Setup()
    {
        m_Level = Level(outlinePoints);
        m_Oversized = Level(40_000);
        // A rejected level throws here, so setup fails before Check is timed on it.
        LevelFileLoader.LoadText(m_Level, "bench.json");
    }

    [Benchmark]
    public LevelFile Check() => LevelFileLoader.LoadText(m_Level, "bench.json");

    [Benchmark]
    public string RefuseFortyThousand()
    {
        try
        {
            LevelFileLoader.LoadText(m_Oversized, "bench.json");
            // Not a LevelFileException, so it escapes the catch below and fails the benchmark if
            // the load succeeds.
            throw new InvalidOperationException("A 40,000-point outline was accepted.");
        }
        catch (LevelFileException e)
        {
            return e.Message;
        }
    }

    static string Level(int points)
    {
        var area = new StringBuilder();
        for (var i = 0; i < points; i++)
        {
            // The angle stops short of a full turn, so the first point is not repeated: with 64
            // points, i = 16 gives a quarter turn and the point [-5, 0.45].
            var a = 2 * Math.PI * i / points;
            if (i > 0)
                area.Append(", ");
            // Invariant culture keeps the decimal point JSON needs. At 40,000 points neighbours
            // are about 0.00007 apart, so six decimals still tell them apart.
            area.Append(CultureInfo.InvariantCulture, $"[{-5 + 0.45 * Math.Cos(a):0.######}, {0.45 * Math.Sin(a):0.######}]");
        }
        return $$"""
            {
              "name": "Bench",
              "startingCurrency": 100,
              "currencyGainer": { "constantCurrencyAddition": 1, "constantCurrencyGainRate": 1 },
              "ground": { "rectangles": [ { "x": -10, "z": -10, "width": 20, "depth": 20 } ] },
              "agentTypes": [ { "id": "walker", "agentName": "Walker", "template": "LightAgent", "maxHealth": 10, "speed": 2 } ],
              "nodes": [
                { "id": "a", "position": [-5, 0, 0], "area": [{{area}}], "selector": { "type": "fixed", "linkedNodes": ["b"] } },
                { "id": "b", "position": [5, 0, 0], "homeBase": { "maxHealth": 5 } }
              ],
              "waves": [ { "spawnInstructions": [ { "agentType": "walker", "delayToSpawn": 1, "startingNode": "a" } ] } ],
              "camera": { "position": [0, 10, -10], "lookAt": [0, 0, 0], "mapSize": { "x": -10, "z": -10, "width": 20, "depth": 20 } }
            }
            """;
    }
}
