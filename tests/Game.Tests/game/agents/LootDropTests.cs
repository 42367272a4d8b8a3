/*
 * Checks when an agent carrying a LootDrop adds its loot to the level's currency: on death by
 * hostile damage, once per life, and not on a plain kill, a removal or when there is no level
 * manager. Looter builds the ground, an optional level with 100 currency and an agent template,
 * then spawns one agent; the test hurts or ends it and reads the balance. The template and start
 * node are kept in fields so that a test can spawn from them again.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Level;
using Core.Health;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Economy;
using TowerDefense.Level;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;

namespace Bastionfall.Game.Tests.Game.Agents;

public sealed class LootDropTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 4);
    readonly SimpleAlignment m_Enemies = new() { name = "enemies" };
    readonly SimpleAlignment m_Player = new() { name = "player" };
    SceneObject m_Template;
    TowerDefense.Nodes.Node m_Start;

    public LootDropTests() => m_Player.opponents.Add(m_Enemies);

    public void Dispose() => m_Tw.Dispose();

    Agent Looter(int loot, bool withLevel = true, bool poolable = false)
    {
        Ground();
        if (withLevel)
            LevelFixture.Build(configure: l => l.startingCurrency = 100);
        m_Start = Node("start", new Vector3(-10f, 0f, 0f)).Activate();
        m_Template = Template(health: 10f, poolable: poolable, capacity: 1);
        m_Template.GetComponent<Agent>().configuration.alignment =
            new SerializableIAlignmentProvider { objectReference = m_Enemies };
        // The loot goes on the template before the spawn, so the spawned agent carries it from the
        // start.
        m_Template.AddComponent<LootDrop>().lootDropped = loot;
        return Spawn(m_Template, m_Start);
    }

    /// <summary>
    /// Reads through the level manager's instance, so it works only in tests that built a level.
    /// </summary>
    static int money => LevelManager.instance.currency.currentCurrency;

    [Fact]
    public void A_hostile_kill_pays_the_loot_once_even_when_more_hits_land_in_the_same_frame()
    {
        var agent = Looter(15);

        // Health is 10: the first hit leaves 4 and pays nothing, the second kills and pays 15. The
        // last two land on a dead agent and must leave the balance at 115.
        agent.TakeDamage(6f, Vector3.Zero, m_Player);
        Assert.Equal(100, money);
        agent.TakeDamage(6f, Vector3.Zero, m_Player);
        agent.TakeDamage(6f, Vector3.Zero, m_Player);
        agent.TakeDamage(50f, Vector3.Zero, m_Player);

        Assert.Equal(115, money);
    }

    public static TheoryData<string> Ends_that_pay_nothing => new() { "kill", "remove" };

    [Theory]
    [MemberData(nameof(Ends_that_pay_nothing))]
    public void An_end_without_hostile_damage_pays_nothing(string end)
    {
        var agent = Looter(15);

        switch (end)
        {
            case "kill":
                agent.Kill();
                break;
            case "remove":
                agent.Remove();
                break;
        }

        Assert.Equal(100, money);
    }

    [Fact]
    public void A_pooled_agent_pays_again_in_its_next_life_but_once_per_life()
    {
        new SceneObject("pools").AddComponent<PoolManager>();
        var agent = Looter(15, poolable: true);
        agent.TakeDamage(50f, Vector3.Zero, m_Player);
        m_Tw.Step();

        // Assert.Same proves that this spawn reuses the first object, so 100 + 15 + 15 = 130
        // covers two lives of one agent, and the surplus hit adds nothing.
        var again = Spawn(m_Template, m_Start);
        Assert.Same(agent, again);
        again.TakeDamage(50f, Vector3.Zero, m_Player);
        again.TakeDamage(50f, Vector3.Zero, m_Player);

        Assert.Equal(130, money);
    }

    [Fact]
    public void Without_a_level_manager_a_kill_pays_nothing_and_does_not_fail()
    {
        var agent = Looter(15, withLevel: false);

        agent.TakeDamage(50f, Vector3.Zero, m_Player);

        Assert.True(agent.isDead);
        Assert.False(LevelManager.instanceExists);
    }
}
