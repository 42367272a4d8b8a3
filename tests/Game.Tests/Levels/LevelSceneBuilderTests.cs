/*
 * Checks a built level against its source: nodes, links, home bases, agent templates, waves,
 * pools, navigation grid and camera. Each test loads a level through LevelSceneWorld and inspects
 * the BuiltLevel it hands back, comparing it with the parsed file or with numbers known from that
 * file. Most of the state is there as soon as Load returns; pool filling and the end of the intro
 * need frames to be stepped first. Random choices are judged by sampling many times and allowing a
 * margin around the expected share.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ActionGameFramework.Health;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Templates;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Level;
using TowerDefense.Nodes;
using Xunit;
using static Bastionfall.Game.Tests.Levels.LevelFixtures;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>The scene the builder makes holds exactly what the level file says.</summary>
public sealed class LevelSceneBuilderTests : IDisposable
{
    /// <summary>
    /// The fixed seed starts the random choices from the same point on each run, which keeps the
    /// sampled counts below repeatable.
    /// </summary>
    readonly LevelSceneWorld m_W = new(seed: 21);

    public void Dispose() => m_W.Dispose();

    [Fact]
    public void Every_node_stands_where_the_file_puts_it_with_its_trigger_volume_area_and_links()
    {
        var file = LevelSceneWorld.WalkerLevelFile();
        var built = m_W.Load(file);

        // Compares the sequence as well as the names, so the built dictionary must list its nodes
        // in file order.
        Assert.Equal(file.nodes.Select(n => n.id), built.nodes.Keys);
        foreach (var data in file.nodes)
        {
            var node = built.nodes[data.id];
            Assert.Equal(data.position, node.transform.position);
            Assert.Equal(data.weight, node.weight);
            var box = node.GetComponent<BoxCollider>();
            // The pattern fails on a missing collider as well as on one that is not a trigger,
            // which makes the member reads below it valid.
            Assert.True(box is { isTrigger: true }, $"node \"{data.id}\" has no trigger box");
            Assert.Equal(data.volume.size, box.size);
            Assert.Equal(data.volume.center, box.centre);
            Assert.Null(node.GetComponent<Body>()); // a static volume

            var selector = node.GetComponent<NodeSelector>();
            // A node without a selector ends the path: it has no selector component and gives null
            // as its next node. The link checks further down would have nothing to read, hence the
            // continue.
            if (data.selector is null)
            {
                Assert.Null(selector);
                Assert.Null(node.GetNextNode());
                continue;
            }
            Assert.IsType(data.selector.type == SelectorType.Random ? typeof(RandomNodeSelector) : typeof(FixedNodeSelector), selector);
            Assert.Equal(data.selector.linkedNodes, selector.linkedNodes.Select(n => n.name));
            // Matching names are not enough here: a link must be the very node held in the built
            // dictionary, not a second one of the same name.
            Assert.All(selector.linkedNodes, n => Assert.Same(built.nodes[n.name], n));
        }
    }

    [Fact]
    public void Agents_aim_at_points_spread_over_each_nodes_area_at_the_nodes_height()
    {
        var file = LevelSceneWorld.WalkerLevelFile();
        var built = m_W.Load(file);

        foreach (var data in file.nodes)
        {
            var node = built.nodes[data.id];
            Assert.NotNull(node.areaMesh);
            // Area points are flat pairs, and their second number is compared with world Z below,
            // while the height comes from the node's position. The bounds form a box around the
            // area, so this proves a point lies within the box, not within the exact outline.
            var min = new Vector2(data.area.Min(p => p.X), data.area.Min(p => p.Y));
            var max = new Vector2(data.area.Max(p => p.X), data.area.Max(p => p.Y));
            var points = Enumerable.Range(0, 200).Select(_ => node.GetRandomPointInNodeArea()).ToList();
            Assert.All(points, p =>
            {
                Assert.InRange(p.X, min.X - 1e-3f, max.X + 1e-3f);
                Assert.InRange(p.Z, min.Y - 1e-3f, max.Y + 1e-3f);
                Assert.Equal(data.position.Y, p.Y, 3);
            });
            // Spread, not heaped: both halves of the area get points.
            var midX = (min.X + max.X) * 0.5f;
            // With equal halves about 100 of the 200 points fall on the left. The standard
            // deviation is about 7, so a margin of 40 tolerates chance but catches points heaped
            // on one side.
            Assert.InRange(points.Count(p => p.X < midX), 60, 140);
        }
    }

    [Fact]
    public void The_fork_chooses_its_branches_by_their_weights()
    {
        var built = m_W.Load(LevelSceneWorld.WalkerLevelFile());
        var fork = built.nodes["fork"];

        var picks = Enumerable.Range(0, 4000).Select(_ => fork.GetNextNode().name).ToList();

        // north weighs 3, south 1.
        Assert.Equal(new[] { "north", "south" }, picks.Distinct().OrderBy(n => n));
        // The expected share is 3 / (3 + 1) = 0.75. Over 4000 picks the standard deviation is
        // about 0.007, so the 0.03 margin on either side is more than four of them.
        Assert.InRange(picks.Count(n => n == "north") / 4000f, 0.72f, 0.78f);
    }

    [Fact]
    public void The_end_node_carries_the_home_base_the_level_manager_counts()
    {
        var built = m_W.Load(LevelSceneWorld.WalkerLevelFile());

        var keep = built.nodes["keep"];
        var homeBase = Assert.Single(built.homeBases);
        // The base is a component on the end node's own scene object, so whoever holds the node
        // can reach the base through it.
        Assert.Same(keep.sceneObject, homeBase.sceneObject);
        Assert.Equal(10f, homeBase.configuration.maxHealth);
        Assert.Equal(10f, homeBase.configuration.currentHealth);
        Assert.Equal(new[] { homeBase }, built.levelManager.homeBases);
        Assert.Equal(1, built.levelManager.numberOfHomeBases);
        Assert.Equal(10f, built.levelManager.GetAllHomeBasesHealth());

        // The base is "player"; the agents' "enemy" alignment may hurt it, and not the other way round.
        var player = (SimpleAlignment)homeBase.configuration.alignmentProvider;
        var enemy = (SimpleAlignment)built.agentTypes["scout"].agentPrefab.GetComponent<Agent>().configuration.alignmentProvider;
        Assert.Equal("player", player.name);
        // Harm is allowed in both directions between the two alignments; what is refused is enemy
        // against enemy, so agents cannot hurt one another.
        Assert.True(enemy.CanHarm(player));
        Assert.True(player.CanHarm(enemy));
        Assert.False(enemy.CanHarm(enemy));
    }

    [Fact]
    public void The_two_agent_types_carry_the_levels_speed_health_and_damage_and_look_different()
    {
        var built = m_W.Load(LevelSceneWorld.WalkerLevelFile());

        var scout = built.agentTypes["scout"];
        var brute = built.agentTypes["brute"];
        Assert.Equal(("Scout", "Brute"), (scout.agentName, brute.agentName));
        Assert.Equal("Slow, heavy and hard to bring down.", brute.agentDescription);
        // The numbers are written out rather than read from the file, so changing these agents in
        // the walker level means changing this table too.
        foreach (var (type, speed, health, damage) in new[] { (scout, 4f, 30f, 1f), (brute, 1.8f, 120f, 3f) })
        {
            var t = type.agentPrefab;
            Assert.True(t.isTemplate);
            Assert.Equal(ContentLayers.k_Enemies, t.layer);
            Assert.Equal(speed, t.GetComponent<NavAgent>().speed);
            var agent = t.GetComponent<AttackingAgent>();
            Assert.Equal(health, agent.configuration.maxHealth);
            Assert.Equal(health, agent.configuration.startingHealth);
            Assert.Equal(damage, t.GetComponent<Damager>().damage);
            Assert.True(t.GetComponent<Body>().isKinematic);
            Assert.False(t.GetComponent<Collider>().isTrigger);
        }

        // Reduces a template to the shapes and colours of its renderers, inactive ones included,
        // in order. Two templates that differ in size alone would give the same text and fail the
        // check below.
        static string Look(SceneObject t) => string.Join(";",
            t.GetComponentsInChildren<ShapeRenderer>(true).Select(r => $"{r.shape} {r.color}"));
        Assert.NotEqual(Look(scout.agentPrefab), Look(brute.agentPrefab));
    }

    [Fact]
    public void The_waves_spawn_what_the_file_lists_and_the_pools_are_filled_up_front()
    {
        var file = LevelSceneWorld.WalkerLevelFile();
        var built = m_W.Load(file);

        var waves = built.waveManager.waves;
        // Compares exact runtime types, so a TimedWave does not pass for a plain Wave. The middle
        // wave alone is timed, which the cast below relies on.
        Assert.Equal(new[] { typeof(Wave), typeof(TimedWave), typeof(Wave) }, waves.Select(w => w.GetType()));
        Assert.Equal(15f, ((TimedWave)waves[1]).timeToNextWave);
        for (var i = 0; i < waves.Count; i++)
        {
            // Turns the ids in the file into the built agent types and nodes, so the check covers
            // how names were resolved as well as the order and delays of the spawns.
            var expected = file.waves[i].spawnInstructions.Select(s => (built.agentTypes[s.agentType], s.delayToSpawn, built.nodes[s.startingNode]));
            Assert.Equal(expected, waves[i].spawnInstructions.Select(s => (s.agentConfiguration, s.delayToSpawn, s.startingNode)));
        }
        Assert.False(built.waveManager.startWavesOnAwake);

        Assert.Equal(new[] { (built.agentTypes["scout"].agentPrefab, 10), (built.agentTypes["brute"].agentPrefab, 6) },
            built.poolManager.poolables.Select(p => (p.sceneObject, p.initialPoolCapacity)));
        m_W.Step(); // pools fill when the pool manager starts
        var waiting = built.poolManager.sceneObject.GetComponentsInChildren<Agent>(includeInactive: true);
        // The two starting capacities add up: 10 scouts + 6 brutes = 16 copies, all inactive until
        // a wave takes them.
        Assert.Equal(16, waiting.Length);
        Assert.Equal(10, waiting.Count(a => a.name == "Scout"));
        Assert.All(waiting, a => Assert.False(a.sceneObject.activeSelf));
        Assert.Empty(LevelSceneWorld.AgentsInPlay());
    }

    [Fact]
    public void The_level_manager_starts_with_the_files_money_and_intro_and_the_ground_becomes_the_grid()
    {
        var file = LevelSceneWorld.WalkerLevelFile();
        var built = m_W.Load(file);

        var manager = built.levelManager;
        Assert.Same(manager, LevelManager.instance);
        Assert.Same(built.waveManager, manager.waveManager);
        Assert.Equal(200, manager.currency.currentCurrency);
        Assert.Equal(3f, Assert.IsType<TimedLevelIntro>(manager.intro).time);
        Assert.Equal(LevelState.Intro, manager.levelState);
        // The intro lasts 3 s; the extra 0.05 s is three frames at 60 a second, enough to be past
        // the change of state.
        m_W.StepSeconds(3.05f);
        Assert.Equal(LevelState.Building, manager.levelState);

        // The 50 × 32 rectangle in half-unit cells; every node stands on walkable ground.
        Assert.Equal((100, 64, 0.5f), (built.grid.width, built.grid.depth, built.grid.cellSize));
        Assert.Same(built.grid, NavigationWorld.Of(m_W.world).grid);
        var nav = NavigationWorld.Of(m_W.world);
        // The search distance of 0.01 is tiny next to a half-unit cell, so a node just off the
        // walkable ground fails instead of being moved onto it. The node's id is the failure
        // message.
        Assert.All(file.nodes, n => Assert.True(nav.SamplePosition(n.position, out var hit, 0.01f, NavAreas.k_All), n.id));

        var camera = Camera.main;
        Assert.Same(built.camera, camera);
        Assert.Equal(file.camera.position, camera.transform.position);
        var towards = Vector3.Normalize(file.camera.lookAt - file.camera.position);
        // Directions are compared by dot product to allow for rounding; 0.9999 permits an angle of
        // about 0.8 degrees.
        Assert.True(Vector3.Dot(towards, camera.transform.forward) > 0.9999f);
    }

    [Fact]
    public void Sphere_volumes_polygon_ground_and_a_level_without_an_intro_are_built_too()
    {
        // Replaces the fixture's rectangle with a polygon that still holds all three nodes, and
        // gives "b" a sphere volume and a weight. The fixture has no intro, so the level is in
        // Building straight after the load, with no step between.
        var json = With(r =>
        {
            r["ground"] = JsonNode.Parse("""{ "polygons": [ { "points": [[-8, -3], [8, -3], [8, 8], [-8, 8]] } ] }""");
            Node(r, 1)["volume"] = JsonNode.Parse("""{ "shape": "sphere", "radius": 1.5 }""");
            Node(r, 1)["weight"] = 2;
        });
        var built = m_W.Load(LevelFileLoader.LoadText(json, k_FileName));

        Assert.Equal(LevelState.Building, built.levelManager.levelState);
        var b = built.nodes["b"];
        var sphere = b.GetComponent<SphereCollider>();
        Assert.True(sphere is { isTrigger: true, radius: 1.5f });
        Assert.Null(b.GetComponent<BoxCollider>());
        Assert.Equal(b.transform.position, b.GetRandomPointInNodeArea()); // no area: aim at the node
        // The fixture has two end nodes with a base of 5 each, and the manager adds them up: 5 + 5
        // = 10.
        Assert.Equal(10f, built.levelManager.GetAllHomeBasesHealth());
        var nav = NavigationWorld.Of(m_W.world);
        Assert.True(nav.SamplePosition(new Vector3(0f, 0f, 0f), out _, 0.01f, NavAreas.k_All));
        // The polygon's edge is at z = -3, so this point is 3 units outside and a search of 0.5
        // cannot reach ground. The fixture's own rectangle, down to z = -10, would have held it.
        Assert.False(nav.SamplePosition(new Vector3(0f, 0f, -6f), out _, 0.5f, NavAreas.k_All)); // cut off by the polygon
        var picks = Enumerable.Range(0, 3000).Count(_ => built.nodes["a"].GetNextNode() == b);
        // "b" weighs 2 and "c", which gives no weight, counts as 1, so the expected share is 2 /
        // 3, about 0.667.
        Assert.InRange(picks / 3000f, 0.63f, 0.70f);
    }
}
