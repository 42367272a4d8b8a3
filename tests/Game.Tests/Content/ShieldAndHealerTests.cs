/*
 * Puts enemies of chosen kinds into a small arena and reads their health to pin down what the
 * bulwark loses to a hit and whom the mender heals. Each test calls Spawn first, which rewrites
 * the arena's JSON, ends the building phase and steps until the enemies are in play; Find then
 * picks them out by type and name. Damage is dealt by direct calls on the agents, and time moves
 * only when m_W is stepped. xUnit makes a new instance for each test, so each has its own world.
 */
using System.Text.Json.Nodes;
using Bastionfall.Content.Templates.Enemies;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Levels;
using TowerDefense.Agents;
using TowerDefense.Level;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

/// <summary>The bulwark's shield blunts hits; the mender restores the hurt enemies round it, and only those.</summary>
public sealed class ShieldAndHealerTests : IDisposable
{
    readonly LevelSceneWorld m_W = new(seed: 3);

    public void Dispose() => m_W.Dispose();

    /// <summary>The arena spawning one agent of each kind named, all in the wave's first frame.</summary>
    void Spawn(params (string id, string template)[] kinds)
    {
        m_W.Load(root =>
        {
            var types = root["agentTypes"]!.AsArray();
            var list = new JsonArray();
            foreach (var (id, template) in kinds)
            {
                // An id the arena already has keeps its own stats, and only a new one gets 100
                // health. The sums in the tests, such as 100 − 30 = 70, rest on that 100.
                if (types.All(t => t!["id"]!.GetValue<string>() != id))
                    types.Add(new JsonObject
                    {
                        ["id"] = id, ["agentName"] = template, ["template"] = template, ["maxHealth"] = 100, ["speed"] = 2.5,
                        ["alignment"] = "enemy",
                    });
                // Only the first agent waits, for one second; the rest follow with no delay, well
                // inside the three seconds allowed below.
                list.Add(new JsonObject { ["agentType"] = id, ["delayToSpawn"] = list.Count == 0 ? 1 : 0, ["startingNode"] = "start" });
            }
            root["waves"] = new JsonArray { new JsonObject { ["spawnInstructions"] = list } };
        });
        LevelManager.instance.BuildingCompleted();
        Assert.True(m_W.StepUntil(() => LevelManager.instance.numberOfEnemies == kinds.Length, 3f));
    }

    static T Find<T>(string name) where T : Agent => LevelSceneWorld.AgentsInPlay().OfType<T>().First(a => a.name.StartsWith(name));

    /// <summary>
    /// The rows fit a loss of hit − 4 or 30% of the hit, whichever is larger: 5 loses 1.5 because 5
    /// − 4 is less, while 10 loses 6 and 40 loses 36.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.6f)]
    [InlineData(5f, 1.5f)]
    [InlineData(10f, 6f)]
    [InlineData(40f, 36f)]
    public void A_bulwarks_shield_takes_a_fixed_bite_off_each_hit_but_always_lets_some_through(float hit, float lost)
    {
        Spawn(("bulwark", Bulwark.k_Name));
        var bulwark = Find<ShieldedAgent>(Bulwark.k_Name);

        bulwark.TakeDamage(hit, bulwark.position, null);

        Assert.Equal(100f - lost, bulwark.configuration.currentHealth, 3);
    }

    [Fact]
    public void A_kill_goes_through_the_shield()
    {
        Spawn(("bulwark", Bulwark.k_Name));
        var bulwark = Find<ShieldedAgent>(Bulwark.k_Name);

        bulwark.Kill();

        Assert.True(bulwark.isDead);
        Assert.Equal(0, LevelManager.instance.numberOfEnemies);
    }

    [Fact]
    public void A_menders_pulse_heals_the_hurt_enemies_near_it_up_to_their_maximum_but_not_itself()
    {
        Spawn(("mender", Mender.k_Name), ("walker", Raider.k_Name), ("brute", Juggernaut.k_Name));
        var mender = Find<AttackingAgent>(Mender.k_Name);
        var raider = Find<AttackingAgent>(Raider.k_Name);
        var juggernaut = Find<AttackingAgent>(Juggernaut.k_Name);
        mender.TakeDamage(30f, mender.position, null);
        raider.TakeDamage(30f, raider.position, null);
        juggernaut.TakeDamage(3f, juggernaut.position, null);

        // Just short of the first pulse nothing has changed; just after it, one pulse's worth has.
        m_W.StepSeconds(Mender.k_HealInterval - 0.1f);
        Assert.Equal((70f, 70f), (mender.configuration.currentHealth, raider.configuration.currentHealth));
        m_W.StepSeconds(0.2f);

        Assert.Equal(70f + Mender.k_HealAmount, raider.configuration.currentHealth);
        // The juggernaut stood at 97, so only 3 points fit under its maximum; the healer's total
        // below counts those 3, not a full pulse.
        Assert.Equal(100f, juggernaut.configuration.currentHealth);
        Assert.Equal(70f, mender.configuration.currentHealth);
        Assert.Equal(Mender.k_HealAmount + 3f, mender.GetComponent<AgentHealer>().healed);
    }

    [Fact]
    public void A_mender_heals_no_one_out_of_its_reach()
    {
        Spawn(("mender", Mender.k_Name), ("walker", Raider.k_Name));
        var mender = Find<AttackingAgent>(Mender.k_Name);
        var raider = Find<AttackingAgent>(Raider.k_Name);
        raider.TakeDamage(30f, raider.position, null);
        // Stopped first, or the mender could walk back into reach of the raider while time runs.
        mender.navMeshNavMeshAgent.isStopped = true;
        mender.transform.position += new System.Numerics.Vector3(0f, 0f, -(Mender.k_HealRadius + 2f));

        // Long enough for two pulses, so a total of zero cannot mean that none was due yet.
        m_W.StepSeconds(Mender.k_HealInterval * 2f + 0.1f);

        Assert.Equal(70f, raider.configuration.currentHealth);
        Assert.Equal(0f, mender.GetComponent<AgentHealer>().healed);
    }
}
