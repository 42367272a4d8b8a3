/*
 * Loads the level file that ships with the game and holds it to what the level should offer: its
 * paths, fork, waves, pools and ground. Each test loads the file afresh and reads only the data,
 * so no world is made and nothing is stepped. Someone who edits level1.json will find here which
 * changes break a promise.
 */
using Bastionfall.Content.LevelFiles;
using Xunit;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>The first level's file, as the game ships it, and what the level promises the player.</summary>
public class Level1FileTests
{
    static LevelFile Load() => LevelFileLoader.LoadContent("level1.json");

    [Fact]
    public void Level_1_ships_next_to_the_game_and_validates()
    {
        var level = Load();

        Assert.Equal("Level 1", level.name);
        Assert.Equal("level1.json", level.fileName);
    }

    [Fact]
    public void Agents_enter_at_one_start_node_and_every_way_from_it_is_five_or_more_nodes_with_areas_to_a_home_base()
    {
        var level = Load();
        // Gathers the start nodes from all spawn instructions, so one agent entering elsewhere
        // makes Single fail.
        var starts = level.waves.SelectMany(w => w.spawnInstructions).Select(s => s.startingNode).Distinct().ToList();
        Assert.Single(starts);

        // Walk every way through the graph; Level 1 has no loops.
        var ways = new List<List<NodeData>>();
        void Walk(List<NodeData> way)
        {
            var last = way[^1];
            // A node without a selector ends the way. The list is kept as it is, since each call
            // was given its own.
            if (last.selector is null)
            {
                ways.Add(way);
                return;
            }
            // Each branch gets a copy of the way so far, so siblings do not mix: A leading to B
            // and C gives A, B and A, C. A loop would make this recursion endless.
            foreach (var id in last.selector.linkedNodes)
                Walk([.. way, level.FindNode(id)]);
        }
        Walk([level.FindNode(starts[0])]);

        Assert.NotEmpty(ways);
        foreach (var way in ways)
        {
            // The count takes in the start node and the home base, so at least three nodes lie
            // between them.
            Assert.True(way.Count >= 5, $"a way of {way.Count} nodes: {string.Join(" → ", way.Select(n => n.id))}");
            Assert.All(way, n => Assert.True(n.area is { Count: >= 3 }, $"node \"{n.id}\" has no area"));
            Assert.NotNull(way[^1].homeBase);
        }
    }

    [Fact]
    public void The_path_forks_once_at_a_random_selector_with_unequal_weights()
    {
        var level = Load();

        var fork = Assert.Single(level.nodes, n => n.selector is { linkedNodes.Count: > 1 });
        Assert.Equal(SelectorType.Random, fork.selector.type);
        // The weights belong to the nodes the fork leads to, not to the fork itself. Not all may
        // be equal, though two of three could be.
        var weights = fork.selector.linkedNodes.Select(id => level.FindNode(id).weight).ToList();
        Assert.All(weights, w => Assert.True(w > 0));
        Assert.True(weights.Distinct().Count() > 1, "the fork's branches should not be equally likely");
    }

    [Fact]
    public void Five_waves_timed_ones_among_them_bring_a_walker_a_flyer_and_a_heavy_of_different_speed_and_health()
    {
        var level = Load();

        Assert.Equal(5, level.waves.Count);
        Assert.Contains(level.waves, w => w.type == WaveType.Timed);
        var used = level.waves.SelectMany(w => w.spawnInstructions).Select(s => level.FindAgentType(s.agentType)).Distinct().ToList();
        // Templates are sorted by name before the comparison, so the order in which the waves use
        // them does not matter.
        Assert.Equal(new[] { "Hornet", "Juggernaut", "Raider" }, used.Select(a => a.template).Order());
        Assert.Equal(used.Count, used.Select(a => a.speed).Distinct().Count());
        Assert.Equal(used.Count, used.Select(a => a.maxHealth).Distinct().Count());
        // The faster, the frailer.
        var bySpeed = used.OrderBy(a => a.speed).ToList();
        // From slowest to fastest, health must already be in falling order. The distinct speeds
        // checked above leave no ties that could change the order.
        Assert.Equal(bySpeed.Select(a => a.maxHealth).OrderDescending(), bySpeed.Select(a => a.maxHealth));
    }

    [Fact]
    public void The_pool_manager_fills_a_pool_for_every_agent_type_the_waves_spawn()
    {
        var level = Load();

        var pooled = level.poolManager.poolables.Select(p => p.agentType).ToHashSet();
        var spawned = level.waves.SelectMany(w => w.spawnInstructions).Select(s => s.agentType).ToHashSet();
        // The first argument is the smaller set: every spawned type needs a pool, while a pool for
        // an unused type is allowed.
        Assert.Superset(spawned, pooled);
        Assert.All(level.poolManager.poolables, p => Assert.True(p.initialPoolCapacity > 0));
    }

    [Fact]
    public void The_camera_keeps_to_the_ground_and_the_ground_leaves_room_beside_the_path()
    {
        var level = Load();

        var ground = Assert.Single(level.ground.rectangles);
        var map = level.camera.mapSize;
        Assert.True(map.x >= ground.x && map.xMax <= ground.xMax && map.z >= ground.z && map.zMax <= ground.zMax);
        // Room for placement areas later: the ground reaches well past the path on both sides.
        var pathMinZ = level.nodes.Min(n => n.position.Z);
        var pathMaxZ = level.nodes.Max(n => n.position.Z);
        // Only z is measured: a path from −4 to 6 needs ground from −9 or lower to 11 or higher.
        Assert.True(pathMinZ - ground.z >= 5f && ground.zMax - pathMaxZ >= 5f);
    }
}
