/*
 * Follows agents from spawning to removal and checks the level's enemy count, the order of events
 * and what the pool does with the body. The level, and the PoolManager where one is used, are
 * built before the first Spawn, so the agents find them when they come into play. Killing raises
 * died and then removes the agent, whereas Remove alone takes it out without a death. The last
 * test leaves the PoolManager out to show that the agent is then destroyed.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Level;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Level;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;

namespace Bastionfall.Game.Tests.Game.Agents;

public sealed class AgentLifeTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 5);

    public void Dispose() => m_Tw.Dispose();

    [Fact]
    public void Agents_count_in_the_level_until_removed_and_the_last_one_gone_wins()
    {
        Ground();
        var level = LevelFixture.Build();
        var start = Node("start", new Vector3(-10f, 0f, 0f)).Activate();
        var template = Template(health: 10f);

        var first = Spawn(template, start);
        var second = Spawn(template, start);
        Assert.Equal(2, level.manager.numberOfEnemies);

        var seen = new List<string>();
        // Each handler writes down the enemy count at the moment it runs, which fixes the order of
        // the count change as well as that of the events.
        first.died += _ => seen.Add("died");
        first.removed += _ => seen.Add($"removed, enemies {level.manager.numberOfEnemies}");
        first.hit += _ => seen.Add($"hit, enemies {level.manager.numberOfEnemies}");
        first.TakeDamage(25f, Vector3.Zero, null);
        // The 25 damage exceeds the 10 health. The count is still 2 when this removed handler runs
        // and has dropped to 1 by the time hit is raised.
        Assert.Equal(new[] { "died", "removed, enemies 2", "hit, enemies 1" }, seen);
        Assert.Equal(1, level.manager.numberOfEnemies);

        // With one enemy still alive the end of spawning is not yet a win; the removal below
        // completes it.
        level.waves.FinishSpawning();
        Assert.Equal(LevelState.AllEnemiesSpawned, level.manager.levelState);

        // Arrived at a base: removed without a death.
        var deaths = 0;
        second.died += _ => deaths++;
        second.Remove();
        Assert.Equal(0, deaths);
        Assert.Equal(0, level.manager.numberOfEnemies);
        Assert.Equal(LevelState.Win, level.manager.levelState);
        Assert.Equal(1, level.events.Count(e => e == "completed"));
    }

    [Fact]
    public void A_died_listener_that_removes_the_agent_takes_it_out_of_play_once()
    {
        Ground();
        new SceneObject("pools").AddComponent<PoolManager>();
        var level = LevelFixture.Build();
        var start = Node("start", new Vector3(-10f, 0f, 0f)).Activate();
        var template = Template(poolable: true);
        var dying = Spawn(template, start);
        // This second agent keeps the level open. If the first were counted out twice, the count
        // would reach 0 and the level would be won.
        Spawn(template, start);
        level.waves.FinishSpawning();

        var removals = 0;
        dying.removed += _ => removals++;
        // Kill removes the agent too, so this handler makes the removal happen from inside the
        // death.
        dying.died += a => a.Remove();
        dying.Kill();

        Assert.Equal(1, removals);
        Assert.Equal(1, level.manager.numberOfEnemies);
        Assert.Equal(LevelState.AllEnemiesSpawned, level.manager.levelState);

        // The pooled copy comes back for a new life and can be removed again.
        var again = Spawn(template, start);
        Assert.Same(dying, again);
        Assert.Equal(2, level.manager.numberOfEnemies);
        again.Remove();
        // The handler added in the first life is still attached to the reused copy, so the counter
        // goes from 1 to 2.
        Assert.Equal(2, removals);
        Assert.Equal(1, level.manager.numberOfEnemies);
    }

    [Fact]
    public void A_removed_agent_goes_back_to_its_pool_and_comes_out_again_refilled()
    {
        Ground();
        LevelFixture.Build();
        var pools = new SceneObject("pools").AddComponent<PoolManager>();
        var start = Node("start", new Vector3(-10f, 0f, 0f)).Activate();
        // A capacity of 1 leaves a single copy in the pool, so the second spawn should return the
        // very same agent.
        var template = Template(health: 10f, poolable: true, capacity: 1);

        var agent = Spawn(template, start);
        m_Tw.StepSeconds(0.5f);
        // The start node ends the path, so the agent has finished it before it dies.
        Assert.Equal(Agent.State.PathComplete, agent.state);
        // Leaves 6 of 10 health before the kill, and the reused agent must start at 10 again.
        agent.TakeDamage(4f, Vector3.Zero, null);
        agent.Kill();

        Assert.False(agent.sceneObject.activeSelf);
        Assert.Same(pools.transform, agent.transform.parent);
        Assert.False(agent.navMeshNavMeshAgent.enabled);
        Assert.True(EngineObject.IsAlive(agent));
        // Destruction only shows after a step, so being alive is checked again once one has
        // passed.
        m_Tw.Step();
        Assert.True(EngineObject.IsAlive(agent), "a pooled agent is kept, not destroyed");

        var again = Spawn(template, start);
        Assert.Same(agent, again);
        Assert.True(again.sceneObject.activeInHierarchy);
        Assert.Equal(10f, again.configuration.currentHealth);
        Assert.False(again.isDead);
        Assert.True(again.navMeshNavMeshAgent.enabled);
        // The agent went into the pool as PathComplete, so this shows that the state is set back
        // as well.
        Assert.Equal(Agent.State.OnCompletePath, again.state);
        Assert.Equal(1, LevelManager.instance.numberOfEnemies);

        // Back in play, its start node's volume notices it again.
        m_Tw.StepSeconds(0.2f);
        Assert.Equal(Agent.State.PathComplete, again.state);
    }

    [Fact]
    public void Without_a_pool_manager_a_removed_agent_is_destroyed()
    {
        Ground();
        var start = Node("start", new Vector3(-10f, 0f, 0f)).Activate();
        // The template has a Poolable, but with no PoolManager in the scene there is nowhere to
        // return the copy to.
        var agent = Spawn(Template(poolable: true), start);

        agent.Remove();
        m_Tw.Step();

        Assert.False(EngineObject.IsAlive(agent));
    }
}
