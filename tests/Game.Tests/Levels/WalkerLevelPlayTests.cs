/*
 * Plays the walker level through without drawing and checks waves, paths, money, winning and
 * pooling. One test runs it through HeadlessHost and reads the JSON summary; the others step the
 * world with StepUntil and watch agents or level events between frames. The autostart setting is
 * written before the level is loaded in each test. The counts rest on the level's 20 spawns, 14 of
 * them scouts, and on its 16 copies pooled at the start.
 */
using System.Numerics;
using System.Text.Json;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Level;
using TowerDefense.Nodes;
using Xunit;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>The walker level played headless from start to finish, as a player (or the autostart) would.</summary>
public sealed class WalkerLevelPlayTests : IDisposable
{
    readonly LevelSceneWorld m_W = new(seed: 7);

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// Finds the end node through the base that shares its scene object; this works because the
    /// walker level has a single home base.
    /// </summary>
    static Node Keep() => SceneObject.FindFirst<PlayerHomeBase>().GetComponent<Node>();

    [Fact]
    public void Two_minutes_after_an_autostart_every_wave_has_spawned_and_every_agent_waits_at_the_keep()
    {
        // Together with the level's 3 s intro, this 2 gives the wave start at 5 s on which the
        // money check below depends.
        m_W.world.settings["autostart"] = "2";
        m_W.LoadWalkerLevel();
        var host = new HeadlessHost(m_W.world, new HostOptions { seconds = 120f });

        host.Run();

        using var summary = JsonDocument.Parse(host.Summary());
        var s = summary.RootElement;
        Assert.Equal(LevelSceneWorld.k_WalkerLevel, s.GetProperty("scene").GetString());
        // 120 s at 60 frames a second is 7200 frames.
        Assert.Equal(7200, s.GetProperty("frames").GetInt32());
        // Walkers wait at the keep without dying or doing damage, so the level stays in this
        // state, short of a win, and the base keeps its full 10 health.
        Assert.Equal("AllEnemiesSpawned", s.GetProperty("levelState").GetString());
        Assert.Equal(3, s.GetProperty("wave").GetInt32());
        Assert.Equal(20, s.GetProperty("enemiesSpawned").GetInt32());
        Assert.Equal(20, s.GetProperty("enemiesAlive").GetInt32());
        Assert.Equal(20, s.GetProperty("enemiesAtEnd").GetInt32());
        Assert.Equal(10f, s.GetProperty("homeBaseHealth").GetSingle());
        // 200 to start, then 2 every 2 s from the waves' start at 5 s: 57 gains by 120 s.
        Assert.Equal(200 + 2 * 57, s.GetProperty("money").GetInt32());

        var keep = Keep();
        var volume = keep.GetComponent<Collider>();
        var agents = LevelSceneWorld.AgentsInPlay();
        Assert.Equal(20, agents.Count);
        Assert.Equal(14, agents.Count(a => a.name == "Scout"));
        Assert.All(agents, a =>
        {
            Assert.Equal(Agent.State.PathComplete, a.state);
            Assert.Same(keep, a.currentNode);
            Assert.True(a.navMeshNavMeshAgent.isStopped);
            // Its own collider overlaps the end volume: that is how the node noticed it.
            var p = a.GetComponent<CapsuleCollider>().bounds.centre;
            Assert.True(Vector3.Distance(volume.ClosestPoint(p), p) < a.GetComponent<CapsuleCollider>().radius, $"{a.name} at {p}");
        });
    }

    [Fact]
    public void Every_agent_walks_the_path_node_by_node_and_both_branches_of_the_fork_are_taken()
    {
        m_W.world.settings["autostart"] = "0";
        m_W.LoadWalkerLevel();
        var ways = new Dictionary<Agent, List<string>>();
        var arrivals = 0;

        // The condition runs after each stepped frame and doubles as the recorder. Nobody is
        // killed here, so no pooled agent is used twice and the agent itself can serve as the key
        // for one walk. Reaching 150 s first returns false and fails the assertion.
        Assert.True(m_W.StepUntil(() =>
        {
            foreach (var a in LevelSceneWorld.AgentsInPlay())
            {
                if (!ways.TryGetValue(a, out var way))
                {
                    ways[a] = way = new List<string>();
                    // Subscribes when an agent is first seen, and so once per agent; subscribing
                    // each frame would count one arrival many times.
                    a.destinationReached += _ => arrivals++;
                }
                // Adds a node only when it differs from the last one noted, so the many frames
                // spent heading for one node leave one entry.
                if (way.Count == 0 || way[^1] != a.currentNode.name)
                    way.Add(a.currentNode.name);
            }
            return arrivals == 20;
        }, 150f));

        Assert.Equal(20, ways.Count);
        Assert.All(ways.Values, way => Assert.Matches("^spawn west fork (north|south) join gate keep$", string.Join(' ', way)));
        // Index 3 is the branch, after spawn, west and fork; the pattern above has already ensured
        // that each way has it.
        var north = ways.Values.Count(w => w[3] == "north");
        // About 20 × 3 / 4 = 15 are expected to go north. The upper limit of 19 makes sure at
        // least one agent went south.
        Assert.InRange(north, 10, 19); // weighted 3 to 1
        Assert.Equal(LevelState.AllEnemiesSpawned, LevelManager.instance.levelState);
    }

    [Fact]
    public void Killing_every_agent_at_the_keep_wins_the_level_once_and_sends_them_back_to_the_pools()
    {
        m_W.world.settings["autostart"] = "0";
        m_W.LoadWalkerLevel();
        var manager = LevelManager.instance;
        var completed = 0;
        var failed = 0;
        manager.levelCompleted += () => completed++;
        manager.levelFailed += () => failed++;
        Assert.True(m_W.StepUntil(() => LevelRunReport.CountAtEnd() == 20, 150f));
        Assert.Equal(LevelState.AllEnemiesSpawned, manager.levelState);
        Assert.Equal(0, completed);

        // AgentsInPlay returns a new list, so agents leaving play as they are killed do not
        // disturb the loop.
        foreach (var a in LevelSceneWorld.AgentsInPlay())
            a.Kill();

        // The win is read with no step in between, so it must follow from the last kill itself.
        Assert.Equal(LevelState.Win, manager.levelState);
        Assert.Equal(0, manager.numberOfEnemies);
        // The extra 5 s give a second completion or a late failure time to show, and let the dead
        // return to their pools.
        m_W.StepSeconds(5f);
        Assert.Equal((1, 0), (completed, failed));
        Assert.Empty(LevelSceneWorld.AgentsInPlay());
        // All twenty stood at the keep together, so the pools grew to twenty copies and keep them.
        var pooled = PoolManager.instance.sceneObject.GetComponentsInChildren<Agent>(includeInactive: true);
        Assert.Equal(20, pooled.Length);
        Assert.All(pooled, a => Assert.False(a.sceneObject.activeSelf));
    }

    [Fact]
    public void Agents_killed_as_they_come_leave_the_level_building_no_win_until_the_last_spawn_and_reuse_the_pools()
    {
        m_W.world.settings["autostart"] = "0";
        m_W.LoadWalkerLevel();
        var manager = LevelManager.instance;
        var report = manager.GetComponent<LevelRunReport>();
        var states = new List<LevelState>();
        // Records the state being entered, from after the load on, so the list begins with
        // Building and not with Intro.
        manager.levelStateChanged += (_, now) => states.Add(now);
        var completed = 0;
        // Starts at -1 so that a win that never came cannot be mistaken for one with no spawns.
        var spawnedAtWin = -1;
        manager.levelCompleted += () =>
        {
            completed++;
            // Read inside the event, because the count at that moment is what shows the win waited
            // for all 20 spawns, although the field was often empty before.
            spawnedAtWin = report.enemiesSpawned;
        };

        Assert.True(m_W.StepUntil(() =>
        {
            foreach (var a in LevelSceneWorld.AgentsInPlay())
                a.Kill();
            return manager.levelState == LevelState.Win;
        }, 120f));
        m_W.StepSeconds(3f);

        Assert.Equal(new[] { LevelState.Building, LevelState.SpawningEnemies, LevelState.AllEnemiesSpawned, LevelState.Win }, states);
        Assert.Equal(1, completed);
        Assert.Equal(20, spawnedAtWin);
        // Never more than a few alive at once: the copies made up front (10 and 6) were enough.
        var pooled = PoolManager.instance.sceneObject.GetComponentsInChildren<Agent>(includeInactive: true);
        // 10 + 6 = 16 copies served 20 spawns, so killed agents were used again and the pools did
        // not grow.
        Assert.Equal(16, pooled.Length);
    }
}
