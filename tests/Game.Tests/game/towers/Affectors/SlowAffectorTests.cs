/*
 * Checks how a SlowAffector changes the speed of agents in its range and gives it back when they
 * leave or the tower goes. Walker supplies an agent that crosses the ranges along the x axis and
 * Stander one that stays put, and both build the ground and the level first. The tests step the
 * world and read the agent's navigation speed, while the AgentSlower component on the agent shows
 * whether a slow is in force.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Rendering;
using Bastionfall.Game.Tests.Game.Level;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using TowerDefense.Agents;
using TowerDefense.Affectors;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;
using static Bastionfall.Game.Tests.Game.Towers.Affectors.AffectorFixture;
using static Bastionfall.Game.Tests.Game.Towers.TowerFixture;

namespace Bastionfall.Game.Tests.Game.Towers.Affectors;

public sealed class SlowAffectorTests : IDisposable
{
    const float k_Speed = 6f;

    readonly GameTestWorld m_Tw = new(seed: 12);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>An agent walking from x = −10 to x = 10 along z = 0.</summary>
    static Agent Walker()
    {
        Ground();
        LevelFixture.Build();
        // The end node comes first because the start node takes it as its successor.
        var end = Node("end", new Vector3(10f, 0f, 0f)).Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, end).Activate();
        return Spawn(Template(speed: k_Speed), start);
    }

    /// <summary>An agent that stays where it is spawned.</summary>
    static Agent Stander(Vector3 at)
    {
        Ground();
        LevelFixture.Build();
        return Spawn(Template(speed: k_Speed), Node("here", at).Activate());
    }

    /// <summary>
    /// The factor multiplies the agent's speed, so a lower one is the stronger slow. The range
    /// covers x - radius to x + radius on the walker's path.
    /// </summary>
    static SlowAffector SlowRange(float x, float factor, float radius = 2f)
    {
        SlowAffector slow = null;
        Standing(new Vector3(x, 0f, 0f), obj => slow = SlowPart(obj, radius, factor));
        return slow;
    }

    static float speed(Agent agent) => agent.navMeshNavMeshAgent.speed;

    /// <summary>The speeds the agent went through on its walk, each once in the order seen.</summary>
    List<float> WalkSpeeds(Agent agent)
    {
        // Begins with the speed at the time of the call, so an agent that is already slowed yields
        // its slowed speed first.
        var seen = new List<float> { speed(agent) };
        // The time limit ends the loop if the agent never arrives. At full speed the 20 units take
        // about 3.3 s.
        while (agent.state != Agent.State.PathComplete && Clock.time < 10f)
        {
            m_Tw.Step();
            var now = FloatMath.Round(speed(agent), 3);
            // Compares with the last entry alone, so a speed that comes back after another one is
            // listed again. Rounding to three decimals keeps float noise from counting as a
            // change.
            if (now != seen[^1])
                seen.Add(now);
        }
        return seen;
    }

    [Fact]
    public void An_agent_crossing_a_slow_range_walks_at_half_speed_inside_and_full_speed_after()
    {
        var agent = Walker();
        var slow = SlowRange(0f, 0.5f);
        slow.enterParticleSystem = new SceneObject("frost burst").AddComponent<ParticleSystem>();
        slow.enterParticleSystem.playOnEnable = false;
        slow.audioSource = slow.sceneObject.AddComponent<AudioSource>();
        var slowedAt = float.NaN;

        while (float.IsNaN(slowedAt) && Clock.time < 5f)
        {
            m_Tw.Step();
            if (agent.GetComponent<AgentSlower>() is not null)
                slowedAt = agent.transform.position.X;
        }
        // The range has radius 2 around x = 0, so its edge is at -2, and half a unit either side
        // allows for detection on whole steps.
        Assert.InRange(slowedAt, -2.5f, -1.5f);
        Assert.Equal(0.5f * k_Speed, speed(agent), 4);
        Assert.True(slow.enterParticleSystem.isPlaying);
        Assert.Equal(1, slow.audioSource.playCount);

        Assert.Equal(new[] { 0.5f * k_Speed, k_Speed }, WalkSpeeds(agent));
        Assert.Null(agent.GetComponent<AgentSlower>());
    }

    [Fact]
    public void Across_two_overlapping_ranges_the_strongest_slow_in_reach_sets_the_speed()
    {
        var agent = Walker();
        // The ranges span -3 to 1 and -1 to 3. The agent meets 0.5 first, keeps it through the
        // overlap, drops to 0.8 past x = 1 and is free past x = 3, which gives 6, 3, 4.8, 6.
        SlowRange(-1f, 0.5f);
        SlowRange(1f, 0.8f);

        Assert.Equal(new[] { k_Speed, 0.5f * k_Speed, 0.8f * k_Speed, k_Speed }, WalkSpeeds(agent));
        Assert.Null(agent.GetComponent<AgentSlower>());
    }

    [Fact]
    public void Other_targetables_in_range_are_left_alone()
    {
        var slow = SlowRange(0f, 0.5f);
        var target = WeaponFixture.Target(new Vector3(0.5f, 0f, 0f));

        m_Tw.PhysicsStep(3);

        // Proves that the target was seen by the range, so the missing AgentSlower is down to it
        // not being an agent.
        Assert.Same(target, Assert.Single(slow.towerTargetter.GetAllTargets()));
        Assert.Null(target.GetComponent<AgentSlower>());
    }

    [Fact]
    public void Selling_a_slow_tower_gives_the_agents_inside_it_their_speed_back()
    {
        var agent = Stander(Vector3.Zero);
        var tower = Build(TemplateWith("frost", (root, _) => SlowPart(root, 3f, 0.5f), new LevelValues(80)));
        m_Tw.PhysicsStep(3);
        Assert.Equal(0.5f * k_Speed, speed(agent), 4);

        tower.Sell();
        m_Tw.Step();

        Assert.Equal(k_Speed, speed(agent), 4);
        Assert.Null(agent.GetComponent<AgentSlower>());
    }

    [Fact]
    public void Upgrading_a_slow_tower_swaps_its_slow_for_the_new_levels_and_leaves_nothing_behind()
    {
        var agent = Stander(Vector3.Zero);
        // Indexed by level, so the first level slows to 0.5 and the upgrade to 0.8.
        var factors = new[] { 0.5f, 0.8f };
        var tower = Build(TemplateWith("frost", (root, i) => SlowPart(root, 3f, factors[i]), new LevelValues(80), new LevelValues(120)));
        m_Tw.PhysicsStep(3);

        tower.UpgradeTower();
        m_Tw.PhysicsStep(3);
        // The new slow is the weaker one. If the old level's slow were left behind, the strongest
        // would win and the speed would stay at 3 instead of 4.8.
        Assert.Equal(0.8f * k_Speed, speed(agent), 4);

        tower.Sell();
        m_Tw.Step();
        Assert.Equal(k_Speed, speed(agent), 4);
    }

    [Fact]
    public void Slows_apply_in_the_build_phase_too_since_they_follow_the_range_not_the_enabled_flag()
    {
        var agent = Stander(Vector3.Zero);
        var tower = Build(TemplateWith("frost", (root, _) => SlowPart(root, 3f, 0.5f), new LevelValues(80)));

        m_Tw.PhysicsStep(3);

        // The affector is disabled as no waves run, yet the slow below is in force.
        Assert.False(tower.currentTowerLevel.Affectors[0].enabled);
        Assert.Equal(0.5f * k_Speed, speed(agent), 4);
    }
}
