using System.Globalization;
using System.Text;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Nodes;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Content.Scenes;

/// <summary>What of the fight a stress field runs.</summary>
public enum FightPart
{
    /// <summary>Towers track, aim and fire; agents walk, die and are replaced.</summary>
    Full,

    /// <summary>Towers track and aim but hold fire (the level never starts its fight): no shots, no kills.</summary>
    HoldFire,

    /// <summary>No towers at all: agents walk their lanes and are replaced at the keeps.</summary>
    NoTowers,
}

/// <summary>
/// A level of parallel lanes, 200 units long and 20 apart, each with a keep at its east end
/// that never falls; towers of every kind stand on pads 4 units beside the lanes, and a spawner
/// keeps the agents topped up (raiders, hornets and juggernauts, tough enough to live a while),
/// so kills and arrivals turn into pool churn. Built through the level builder from a level file,
/// as the game builds its levels, with pools declared for the whole crowd so warm-up fills them.
/// The scene reads "enemies" and "towers" from the run settings (`--enemies N --towers M`).
/// </summary>
public sealed class StressTestScene
{
    public const string k_Name = "Stress Test";
    public const int k_DefaultEnemies = 1000;
    public const int k_DefaultTowers = 100;

    const float k_LaneLength = 200f;
    const float k_LaneGap = 20f;
    const int k_Waypoints = 5;
    const int k_TowersPerLane = 30;

    static readonly string[] s_Kinds =
    {
        MissileTower.k_Name, Cannon.k_Name, LaserTower.k_Name, RocketPod.k_Name, FrostTower.k_Name, GoldMine.k_Name,
        SuperTower.k_Name,
    };

    StressTestScene(int towers, int enemies, FightPart part)
    {
        lanes = Math.Max(1, (towers + k_TowersPerLane - 1) / k_TowersPerLane);
        var file = LevelFileLoader.LoadText(Json(lanes, part == FightPart.NoTowers ? 0 : towers, enemies), "stress-test.json");
        built = LevelSceneBuilder.Build(file);
        // A level file caps its pools; this field's crowd is bigger, and its pools fill before the first frame.
        foreach (var type in built.agentTypes.Values)
            type.agentPrefab.GetComponent<Poolable>().initialPoolCapacity = PoolSize(enemies);

        towerCount = part == FightPart.NoTowers ? 0 : built.placementAreas.Count;

        // Every lane's nodes, west to east, for the spawner.
        var laneNodes = new Node[lanes][];
        for (var l = 0; l < lanes; l++)
        {
            laneNodes[l] = new Node[k_Waypoints + 1];
            for (var w = 0; w <= k_Waypoints; w++)
                laneNodes[l][w] = built.nodes[NodeId(l, w)];
        }
        var types = built.agentTypes.Values.Select(t => t.agentPrefab).ToArray();
        spawner = built.levelManager.sceneObject.AddComponent<StressTestSpawner>();
        spawner.Setup(laneNodes, types, enemies);
        // Towers need the level's creation steps done, which a scene load runs after its builder.
        spawner.beforeFirstFrame = () =>
        {
            ReservePools(part, enemies);
            if (part != FightPart.NoTowers)
                PlaceTowers();
            if (part != FightPart.HoldFire)
                built.levelManager.BuildingCompleted();
        };
        enemyCount = enemies;
    }

    public BuiltLevel built { get; }

    /// <summary>Grows every pool the crowd and the towers will use before the first frame.</summary>
    void ReservePools(FightPart part, int enemies)
    {
        var pools = built.poolManager;
        var types = built.agentTypes.Values.ToArray();
        foreach (var type in types)
            PoolWarmUp.ReserveEnemies(pools, type.agentPrefab, PoolSize(enemies));
        if (part == FightPart.NoTowers)
            return;
        for (var k = 0; k < s_Kinds.Length; k++)
        {
            // The towers go round the kinds in order, as PlaceTowers lays them.
            var ofKind = (towerCount + s_Kinds.Length - 1 - k) / s_Kinds.Length;
            if (ofKind > 0)
                built.towers.ReservePools(pools, s_Kinds[k], ofKind);
        }
    }

    void PlaceTowers()
    {
            var n = 0;
            foreach (var (_, area) in built.placementAreas)
            {
                var template = built.towers.Get(s_Kinds[n++ % s_Kinds.Length]);
                // A stress field is steady: its super towers do not burn out.
                foreach (var level in template.levels)
                {
                    var launcher = level.sceneObject.GetComponentInChildren<SuperTowerLauncher>(includeInactive: true);
                    if (launcher is not null)
                        launcher.towerLifeSpan = 1e9f;
                }
                EngineObject.Instantiate(template).Initialize(area, new IntVector2(0, 0));
            }
    }

    public StressTestSpawner spawner { get; }

    public int lanes { get; }

    public int towerCount { get; }

    public int enemyCount { get; }

    /// <summary>Builds a field into the current world's active scene.</summary>
    public static StressTestScene Build(int towers, int enemies, FightPart part = FightPart.Full)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(towers);
        ArgumentOutOfRangeException.ThrowIfLessThan(enemies, 1);
        return new StressTestScene(towers, enemies, part);
    }

    /// <summary>The scene's builder: the sizes come from the run settings.</summary>
    public static void Build(Scene scene)
    {
        var settings = World.current.settings;
        // A field for measuring: frames run back to back, not held to the display's refresh.
        World.current.time.vSync = false;
        Build(Setting(settings, "towers", k_DefaultTowers, 0), Setting(settings, "enemies", k_DefaultEnemies, 1));
    }

    const int k_MaxSize = 100_000;

    /// <summary>Refuses an --enemies or --towers value the scene could not use.</summary>
    public static void CheckOption(string option, string value)
    {
        var least = option == "--enemies" ? 1 : 0;
        if (!TryParseSize(value, least, out _))
            throw new Bastionfall.Engine.Hosting.OptionsException(
                $"Option {option} takes a whole number from {least} to {k_MaxSize}, not '{value}'.");
    }

    static bool TryParseSize(string text, int least, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= least && n <= k_MaxSize;

    static int Setting(Dictionary<string, string> settings, string key, int fallback, int least)
    {
        if (!settings.TryGetValue(key, out var text))
            return fallback;
        if (!TryParseSize(text, least, out var n))
        {
            Log.Warning($"The setting \"{key}\" takes a whole number from {least} to {k_MaxSize}, not '{text}'; using {fallback}.");
            return fallback;
        }
        return n;
    }

    /// <summary>Half a unit, or coarser where a big field would pass the level file's limit on ground cells.</summary>
    static float CellSize(float width, float depth)
    {
        var fits = FloatMath.Sqrt(width * depth / LevelLimits.k_MaxGroundCells);
        return FloatMath.Max(0.5f, FloatMath.Ceiling(fits * 20f) / 20f);
    }

    /// <summary>Each kind's pool holds its share of the crowd and room for the churn.</summary>
    static int PoolSize(int enemies) => enemies / 3 + 32;

    static string NodeId(int lane, int waypoint) => $"l{lane}w{waypoint}";

    static float LaneZ(int lane) => lane * k_LaneGap;

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Json(int lanes, int towers, int enemies)
    {
        var width = k_LaneLength + 20f;
        var depth = (lanes - 1) * k_LaneGap + 20f;
        var pool = Math.Min(PoolSize(enemies), LevelFileValidator.k_MaxInitialPoolCapacity);
        // The whole field in view: far enough back for its longer side at 60 degrees.
        var middle = (lanes - 1) * k_LaneGap * 0.5f;
        var back = FloatMath.Max(width * 0.42f, depth * 0.75f);
        var sb = new StringBuilder();
        sb.Append($$"""
            { "name": "{{k_Name}}", "startingCurrency": 0,
              "currencyGainer": { "constantCurrencyAddition": 1, "constantCurrencyGainRate": 1 },
              "ground": { "cellSize": {{F(CellSize(width, depth))}}, "rectangles": [ { "x": {{F(-width / 2)}}, "z": -10, "width": {{F(width)}}, "depth": {{F(depth)}} } ] },
              "alignments": [ { "id": "player", "opponents": ["enemy"] }, { "id": "enemy", "opponents": ["player"] } ],
              "agentTypes": [
                { "id": "raider", "agentName": "Raider", "template": "Raider", "maxHealth": 400, "speed": 3.4, "lootDropped": 6, "alignment": "enemy" },
                { "id": "hornet", "agentName": "Hornet", "template": "Hornet", "maxHealth": 300, "speed": 4.2, "lootDropped": 5, "alignment": "enemy" },
                { "id": "juggernaut", "agentName": "Juggernaut", "template": "Juggernaut", "maxHealth": 2000, "speed": 1.7, "lootDropped": 20, "alignment": "enemy" }
              ],
              "nodes": [
            """);
        for (var l = 0; l < lanes; l++)
        {
            var z = LaneZ(l);
            for (var w = 0; w <= k_Waypoints; w++)
            {
                var x = -k_LaneLength / 2 + w * k_LaneLength / k_Waypoints;
                var last = w == k_Waypoints;
                sb.Append($$"""
                    { "id": "{{NodeId(l, w)}}", "position": [{{F(x)}}, 0, {{F(z)}}],
                      "volume": { "shape": "box", "center": [0, 1, 0], "size": [3, 2, 4] },
                      "area": [[{{F(x - 1)}}, {{F(z - 1)}}], [{{F(x + 1)}}, {{F(z - 1)}}], [{{F(x + 1)}}, {{F(z + 1)}}], [{{F(x - 1)}}, {{F(z + 1)}}]]
                    """);
                sb.Append(last
                    ? """, "homeBase": { "maxHealth": 1000000000, "alignment": "player" } }"""
                    : $$""", "selector": { "type": "fixed", "linkedNodes": ["{{NodeId(l, w + 1)}}"] } }""");
                sb.Append(l == lanes - 1 && last ? "\n" : ",\n");
            }
        }
        // A wave that never spawns keeps the level in its waves, where towers fight.
        sb.Append($$"""
              ],
              "waves": [ { "spawnInstructions": [ { "agentType": "raider", "delayToSpawn": 1000000, "startingNode": "l0w0" } ] } ],
              "poolManager": { "poolables": [
                { "agentType": "raider", "initialPoolCapacity": {{pool}} }, { "agentType": "hornet", "initialPoolCapacity": {{pool}} },
                { "agentType": "juggernaut", "initialPoolCapacity": {{pool}} } ] },
              "camera": { "position": [0, {{F(back)}}, {{F(middle - back * 0.8f)}}], "lookAt": [0, 0, {{F(middle)}}],
                          "mapSize": { "x": {{F(-width / 2)}}, "z": -10, "width": {{F(width)}}, "depth": {{F(depth)}} } },
              "placementAreas": [
            """);
        var pads = new List<string>();
        for (var l = 0; l < lanes; l++)
        {
            // The towers shared out, the first lanes taking one more when they do not divide evenly.
            var towersPerLane = towers / lanes + (l < towers % lanes ? 1 : 0);
            for (var i = 0; i < towersPerLane; i++)
            {
                var x = -k_LaneLength / 2 + 10f + (k_LaneLength - 20f) * (i + 0.5f) / towersPerLane;
                var z = LaneZ(l) + (i % 2 == 0 ? 4f : -4f);
                pads.Add($$"""{ "id": "p{{l}}-{{i}}", "type": "single", "position": [{{F(x)}}, 0, {{F(z)}}] }""");
            }
        }
        sb.AppendJoin(",\n", pads);
        sb.Append("""
              ],
              "towerLibrary": ["Missile Tower", "Cannon", "Laser Tower", "Rocket Pod", "Frost Tower", "Gold Mine", "Super Tower"]
            }
            """);
        return sb.ToString();
    }
}
