/*
 * Checks how AgentSlower combines slows on one agent and undoes them. Walker sets up ground, level
 * and a spawned agent; Slow then adds one slow, on the running slower if there is one or on a new
 * component otherwise. A factor multiplies the speed, so the smallest is the strongest, and each
 * Slow needs its own RemoveSlow. When the last slow goes or the agent is killed, the speed comes
 * back and the component is destroyed by the next step.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Level;
using Core.Utilities;
using TowerDefense.Agents;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;

namespace Bastionfall.Game.Tests.Game.Agents;

public sealed class AgentSlowerTests : IDisposable
{
    const float k_Speed = 6f;

    readonly GameTestWorld m_Tw = new(seed: 3);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// Kept by Walker so that a test can spawn from the same template and node again and get the
    /// pooled agent back.
    /// </summary>
    SceneObject m_Template;
    TowerDefense.Nodes.Node m_Start;

    /// <summary>
    /// Ground and level come before the spawn. A test that wants pooling has to create its
    /// PoolManager before calling this.
    /// </summary>
    Agent Walker(bool poolable = false)
    {
        Ground();
        LevelFixture.Build();
        m_Start = Node("start", new Vector3(-10f, 0f, 0f)).Activate();
        m_Template = Template(speed: k_Speed, poolable: poolable, capacity: 1);
        return Spawn(m_Template, m_Start);
    }

    static AgentSlower Slow(Agent agent, float factor, SceneObject fx = null)
    {
        // Find gives null for a slower that has ended, so a new component is added even while the
        // old one is still waiting to be destroyed.
        var slower = AgentSlower.Find(agent) ?? agent.sceneObject.AddComponent<AgentSlower>();
        // Runs for an existing slower too, since this call is what registers the extra slow.
        slower.Initialize(factor, fx, new Vector3(0f, 1.5f, 0f), 2f);
        return slower;
    }

    static float speed(Agent agent) => agent.navMeshNavMeshAgent.speed;

    [Fact]
    public void The_strongest_of_two_slows_wins_and_leaving_both_restores_the_speed_and_drops_the_component()
    {
        var agent = Walker();
        var slower = Slow(agent, 0.5f);
        Assert.Same(slower, Slow(agent, 0.8f));
        // 0.5 * 6 = 3 holds against the weaker 0.8 * 6 = 4.8, although the weaker slow came later.
        Assert.Equal(0.5f * k_Speed, speed(agent), 4);

        slower.RemoveSlow(0.8f);
        Assert.Equal(0.5f * k_Speed, speed(agent), 4);
        slower.RemoveSlow(0.5f);
        Assert.Equal(k_Speed, speed(agent), 4);

        m_Tw.Step();
        Assert.False(EngineObject.IsAlive(slower));
        Assert.Null(agent.GetComponent<AgentSlower>());
    }

    [Fact]
    public void Leaving_the_strong_slow_while_a_weak_one_remains_speeds_the_agent_up_to_the_weak_one()
    {
        var agent = Walker();
        var slower = Slow(agent, 0.5f);
        Slow(agent, 0.8f);

        slower.RemoveSlow(0.5f);

        Assert.Equal(0.8f * k_Speed, speed(agent), 4);
        Assert.Same(slower, AgentSlower.Find(agent));
    }

    [Fact]
    public void One_range_entered_twice_must_be_left_twice_before_the_speed_comes_back()
    {
        var agent = Walker();
        var slower = Slow(agent, 0.5f);
        Slow(agent, 0.5f);

        // Equal factors are kept as separate entries, so this takes away one of the two and the
        // speed stays at 3.
        slower.RemoveSlow(0.5f);
        Assert.Equal(0.5f * k_Speed, speed(agent), 4);
        Assert.False(slower.hasEnded);

        slower.RemoveSlow(0.5f);
        Assert.Equal(k_Speed, speed(agent), 4);
        Assert.True(slower.hasEnded);
    }

    [Fact]
    public void The_first_effect_is_placed_on_the_agent_and_later_slows_keep_it()
    {
        var agent = Walker();
        var fx = SceneObject.CreateTemplate("slow fx");
        fx.transform.localScale = new Vector3(1f, 2f, 1f);

        Slow(agent, 0.5f, fx);
        Slow(agent, 0.7f, fx);

        Assert.Equal(1, agent.transform.childCount);
        var shown = agent.transform.GetChild(0);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), shown.localPosition);
        // The template's own scale (1, 2, 1) times the 2 passed by Slow, so uneven proportions are
        // kept.
        Assert.Equal(new Vector3(2f, 4f, 2f), shown.localScale);
    }

    [Fact]
    public void A_slowed_agent_that_is_killed_gets_its_speed_back_and_its_effect_goes_back_to_the_pool_at_unit_scale()
    {
        var pools = new SceneObject("pools").AddComponent<PoolManager>();
        var agent = Walker(poolable: true);
        var fx = SceneObject.CreateTemplate("slow fx");
        fx.AddComponent<Poolable>().initialPoolCapacity = 1;
        var slower = Slow(agent, 0.5f, fx);
        // A second slow is still active at the kill, so death has to clear them all, not just one.
        Slow(agent, 0.5f, fx);
        var shown = agent.transform.GetChild(0);

        agent.Kill();

        Assert.Equal(k_Speed, speed(agent), 4);
        Assert.Same(pools.transform, shown.parent);
        Assert.False(shown.sceneObject.activeSelf);
        // The scale is undone before the copy is stored, so the next user starts from one.
        Assert.Equal(Vector3.One, shown.localScale);
        m_Tw.Step();
        Assert.False(EngineObject.IsAlive(slower));

        // Back in play and slowed again: the destroyed slower comes back as new (none of the old
        // slows left on it), and the one effect copy comes out of the pool.
        var again = Spawn(m_Template, m_Start);
        Assert.Same(agent, again);
        var fresh = Slow(again, 0.25f, fx);
        Assert.True(EngineObject.IsAlive(fresh));
        Assert.False(fresh.hasEnded);
        Assert.Same(fresh, AgentSlower.Find(again));
        Assert.Equal(0.25f * k_Speed, speed(again), 4);
        // A leftover 0.5 would be hidden while 0.25 is the strongest. Removing 0.25 would then
        // expose it as a speed of 3 instead of 6.
        fresh.RemoveSlow(0.25f);
        Assert.Equal(k_Speed, speed(again), 4);
        Slow(again, 0.25f, fx);
        Assert.Same(shown, again.transform.GetChild(0));
        // Still 2 and not 4, so the effect scale does not pile up over reuse.
        Assert.Equal(new Vector3(2f, 2f, 2f), shown.localScale);
    }

    [Fact]
    public void A_slow_that_lands_in_the_frame_the_last_one_ended_goes_on_a_fresh_slower_that_stays()
    {
        var agent = Walker();
        var ended = Slow(agent, 0.5f);
        ended.RemoveSlow(0.5f);

        // No step has passed since the last slow ended. Joining the ended slower would lose this
        // slow when the step below destroys it.
        var fresh = Slow(agent, 0.8f);
        m_Tw.Step();

        Assert.NotSame(ended, fresh);
        Assert.Same(fresh, agent.GetComponent<AgentSlower>());
        Assert.Equal(0.8f * k_Speed, speed(agent), 4);
        fresh.RemoveSlow(0.8f);
        Assert.Equal(k_Speed, speed(agent), 4);
    }
}
