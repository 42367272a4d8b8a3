/*
 * Follows agents that walk a short path to a home base, charge on arrival, take their damage from
 * the base and leave play without dying. Path lays out the ground, base, level and start node; a
 * test then spawns an attacker and hands it to Observe, whose Watch records when the agent
 * arrives, hits and is removed. Cases then cut the charge short, reuse the agent from a pool, or
 * leave out the damager or the base. Cases that pass no charge time expect a charge of 0.5
 * seconds.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Level;
using Core.Health;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Level;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;
using static Bastionfall.Game.Tests.Game.Level.HomeBaseFixture;

namespace Bastionfall.Game.Tests.Game.Agents;

public sealed class HomeBaseAttackerTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 3);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>A short path: a start node at x −3 sending agents to a base at x 3.</summary>
    (BaseParts parts, TowerDefense.Nodes.Node start, LevelFixture level) Path(float baseHealth = 100f,
        SimpleAlignment baseAlignment = null)
    {
        Ground();
        var parts = Base(new Vector3(3f, 0f, 0f), baseHealth, baseAlignment);
        // The level is asked for no bases of its own and is given the one made here, so the base
        // at the path's end is the one the level manager knows.
        var level = LevelFixture.Build(homeBases: 0, configure: m => m.homeBases = new[] { parts.homeBase });
        var start = Node("start", new Vector3(-3f, 0f, 0f), 2f, parts.node).Activate();
        return (parts, start, level);
    }

    sealed class Watch
    {
        /// <summary>
        /// A time of −1 means not yet happened; game time is never negative, so tests wait for a
        /// value of at least 0.
        /// </summary>
        public float reachedAt = -1f, hitAt = -1f, removedAt = -1f;
        public int deaths, hits;
        public HitInfo lastHit;
        public Vector3 positionAtHit;
    }

    /// <summary>
    /// The handlers stay attached for the whole test, so a pooled agent that is spawned again goes
    /// on writing to the same Watch and overwrites the earlier times. The hit count comes from the
    /// base, whoever strikes it.
    /// </summary>
    static Watch Observe(Agent agent, PlayerHomeBase homeBase)
    {
        var w = new Watch();
        agent.destinationReached += _ => w.reachedAt = Clock.time;
        agent.died += _ => w.deaths++;
        agent.removed += _ => w.removedAt = Clock.time;
        homeBase.hit += info =>
        {
            w.hits++;
            w.hitAt = Clock.time;
            w.lastHit = info;
            // Read at the moment of the hit, because the agent leaves play in the same step.
            w.positionAtHit = agent.transform.position;
        };
        return w;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void An_arriving_attacker_charges_then_takes_its_damage_from_the_base_and_leaves_play(float charge)
    {
        var (parts, start, level) = Path();
        var agent = Spawn(Attacker(damage: 3f, chargeTime: charge), start);
        var w = Observe(agent, parts.homeBase);
        Assert.Equal(1, level.manager.numberOfEnemies);

        Assert.True(m_Tw.StepUntil(() => w.reachedAt >= 0f, 5f));
        Assert.Equal(Agent.State.PathComplete, agent.state);
        var attacker = agent.GetComponent<HomeBaseAttacker>();
        Assert.True(attacker.isChargingHomeBaseAttack);
        Assert.Same(parts.homeBase, attacker.target);
        Assert.Equal(100f, parts.homeBase.configuration.currentHealth);

        Assert.True(m_Tw.StepUntil(() => w.removedAt >= 0f, charge + 1f));
        // Arrival and hit are seen in whole frames, so the measured charge may be off by one frame
        // either way, plus a little for rounding.
        Assert.InRange(w.hitAt - w.reachedAt, charge - GameTestWorld.k_Frame - 1e-4f, charge + GameTestWorld.k_Frame + 1e-4f);
        // The times are equal because hit and removal happen at the same game time. The agent
        // leaves by removal, not by death, so the death count below stays 0.
        Assert.Equal(w.hitAt, w.removedAt);
        Assert.Equal(1, w.hits);
        Assert.Equal(97f, parts.homeBase.configuration.currentHealth);
        Assert.Equal(w.positionAtHit, w.lastHit.damagePoint);
        Assert.Equal(0, w.deaths);
        Assert.Equal(0, level.manager.numberOfEnemies);
        Assert.DoesNotContain("failed", level.events);

        // Destruction takes effect by the next step, so the agent is checked after it. The further
        // second shows that no second hit follows.
        m_Tw.Step();
        Assert.False(EngineObject.IsAlive(agent), "without pools the arrived agent is destroyed");
        m_Tw.StepSeconds(1f);
        Assert.Equal(1, w.hits);
    }

    [Fact]
    public void An_agent_killed_during_its_charge_never_hurts_the_base()
    {
        var (parts, start, level) = Path();
        var agent = Spawn(Attacker(damage: 3f), start);
        var w = Observe(agent, parts.homeBase);
        Assert.True(m_Tw.StepUntil(() => w.reachedAt >= 0f, 5f));

        // This is half of the 0.5 second charge; the 2 seconds after the kill would be ample for
        // the rest to run out.
        m_Tw.StepSeconds(0.25f);
        agent.Kill();
        m_Tw.StepSeconds(2f);

        Assert.Equal(1, w.deaths);
        Assert.Equal(0, w.hits);
        Assert.Equal(100f, parts.homeBase.configuration.currentHealth);
        Assert.Equal(0, level.manager.numberOfEnemies);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pooled_attacker_taken_out_mid_charge_starts_its_next_charge_from_zero(bool killed)
    {
        var (parts, start, _) = Path();
        // The pool manager has to exist before the first spawn; together with the poolable
        // template it makes the second spawn hand back the same agent.
        new SceneObject("pools").AddComponent<PoolManager>();
        var template = Attacker(damage: 3f, poolable: true);

        var first = Spawn(template, start);
        var w = Observe(first, parts.homeBase);
        Assert.True(m_Tw.StepUntil(() => w.reachedAt >= 0f, 5f));
        m_Tw.StepSeconds(0.25f);
        if (killed)
            first.Kill();
        else
            first.Remove();
        Assert.False(first.GetComponent<HomeBaseAttacker>().isChargingHomeBaseAttack);

        var again = Spawn(template, start);
        Assert.Same(first, again);
        // Clears the first arrival, since the handlers are still attached and the old time would
        // pass for a new one.
        w.reachedAt = -1f;
        // Walking the path again takes longer than the half charge left over.
        m_Tw.StepSeconds(0.4f);
        Assert.Equal(0, w.hits);
        Assert.True(w.reachedAt < 0f);

        Assert.True(m_Tw.StepUntil(() => w.hits > 0, 5f));
        Assert.InRange(w.hitAt - w.reachedAt, 0.5f - GameTestWorld.k_Frame - 1e-4f, 0.5f + GameTestWorld.k_Frame + 1e-4f);
        Assert.Equal(97f, parts.homeBase.configuration.currentHealth);
    }

    [Fact]
    public void A_pooled_attacker_that_arrives_again_charges_the_full_time_again()
    {
        var (parts, start, level) = Path();
        new SceneObject("pools").AddComponent<PoolManager>();
        var template = Attacker(damage: 3f, poolable: true);

        var agent = Spawn(template, start);
        var w = Observe(agent, parts.homeBase);
        Assert.True(m_Tw.StepUntil(() => w.hits == 1, 6f));
        // Taken now because the second run overwrites both times.
        var firstCharge = w.hitAt - w.reachedAt;

        Assert.Same(agent, Spawn(template, start));
        Assert.True(m_Tw.StepUntil(() => w.hits == 2, 6f));

        Assert.InRange(w.hitAt - w.reachedAt, 0.5f - GameTestWorld.k_Frame - 1e-4f, 0.5f + GameTestWorld.k_Frame + 1e-4f);
        Assert.InRange(firstCharge, 0.5f - GameTestWorld.k_Frame - 1e-4f, 0.5f + GameTestWorld.k_Frame + 1e-4f);
        // Two hits of 3 take 100 down to 94.
        Assert.Equal(94f, parts.homeBase.configuration.currentHealth);
        Assert.Equal(0, level.manager.numberOfEnemies);
    }

    [Fact]
    public void An_attacker_without_a_damager_charges_and_leaves_play_without_hurting()
    {
        var (parts, start, level) = Path();
        var agent = Spawn(Attacker(damage: null), start);
        var w = Observe(agent, parts.homeBase);

        Assert.True(m_Tw.StepUntil(() => w.removedAt >= 0f, 6f));

        // Measured to the removal, since without a hit hitAt stays at −1.
        Assert.InRange(w.removedAt - w.reachedAt, 0.5f - GameTestWorld.k_Frame - 1e-4f, 0.5f + GameTestWorld.k_Frame + 1e-4f);
        Assert.Equal(0, w.hits);
        Assert.Equal(100f, parts.homeBase.configuration.currentHealth);
        Assert.Equal(0, w.deaths);
        Assert.Equal(0, level.manager.numberOfEnemies);
    }

    [Fact]
    public void A_path_ending_at_a_node_without_a_base_is_reported_and_the_agent_still_leaves_play()
    {
        Ground();
        var level = LevelFixture.Build(homeBases: 0);
        var end = Node("bare end", new Vector3(3f, 0f, 0f)).Activate();
        var start = Node("start", new Vector3(-3f, 0f, 0f), 2f, end).Activate();
        using var log = Log.Capture();
        var agent = Spawn(Attacker(damage: 3f), start);
        var removed = false;
        // Observe cannot be used here, as it needs a base to listen to.
        agent.removed += _ => removed = true;

        Assert.True(m_Tw.StepUntil(() => removed, 6f));

        Assert.True(log.Contains(LogLevel.Error,
            "[LEVEL] The path of 'walker' ends at node 'bare end', which has no home base to attack"),
            string.Join("\n", log.entries));
        Assert.Equal(0, level.manager.numberOfEnemies);
        // The missing base may be reported under the level's own tag, but no other error, such as
        // an exception on the way out, may appear.
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => !m.StartsWith("[LEVEL]"));
    }
}
