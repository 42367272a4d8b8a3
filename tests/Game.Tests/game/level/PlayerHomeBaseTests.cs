/*
 * Checks how a home base tracks attackers in its trigger volume, plays its charge and hit effects
 * and takes damage by side, and how its death reaches the level manager. The tracking tests place
 * standing agents and shift them with Move. The arrival tests spawn an attacker on a start node
 * linked to the base's node and step until its removed event fires. The sides come from
 * HomeBaseFixture as static objects shared between tests, so a test must not change their
 * opponents.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Health;
using TowerDefense.Agents;
using TowerDefense.Level;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;
using static Bastionfall.Game.Tests.Game.Level.HomeBaseFixture;

namespace Bastionfall.Game.Tests.Game.Level;

public sealed class PlayerHomeBaseTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 7);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// These fit the bases built at x = 10 with the default trigger side of 2: the first point lies
    /// within the volume, and the second, 8 units away along z, is well clear of it.
    /// </summary>
    static readonly Vector3 s_Inside = new(10f, 0.3f, 0f);
    static readonly Vector3 s_Outside = new(10f, 0.3f, 8f);

    /// <summary>
    /// Sets the body's position directly, since standing agents do not navigate, then steps the
    /// world so that the trigger can report the agent entering or leaving.
    /// </summary>
    void Move(Agent agent, Vector3 to)
    {
        agent.GetComponent<Body>().position = to;
        m_Tw.Step(3);
    }

    [Fact]
    public void Attackers_in_the_volume_keep_the_charge_effect_on_until_the_last_one_is_gone()
    {
        var parts = Base(new Vector3(10f, 0f, 0f));
        var template = Attacker();
        var first = Standing(template, s_Outside);
        var second = Standing(template, s_Outside);
        m_Tw.Step(2);

        Move(first, s_Inside);
        Assert.Equal(new[] { first }, parts.homeBase.currentAgentsInside);
        Assert.True(parts.chargePfx.isPlaying);
        Assert.Equal(1, parts.chargeSource.playCount);

        Move(second, s_Inside);
        // The charge sound plays again for each arrival, even though the effect is already on.
        Assert.Equal(2, parts.chargeSource.playCount);

        Move(first, s_Outside);
        Assert.Equal(new[] { second }, parts.homeBase.currentAgentsInside);
        Assert.True(parts.chargePfx.isPlaying, "one attacker is still inside");

        // Removal inside the volume must count as leaving it. The list and the effect are checked
        // without a step, so both have to change during this call.
        second.Remove();
        Assert.Empty(parts.homeBase.currentAgentsInside);
        Assert.False(parts.chargePfx.isPlaying);
        Assert.False(parts.attackPfx.isPlaying);
        Assert.Equal(0, parts.attackSource.playCount);
    }

    [Fact]
    public void An_attacker_removed_after_it_left_takes_nobody_else_off_the_list()
    {
        var parts = Base(new Vector3(10f, 0f, 0f));
        var template = Attacker();
        var gone = Standing(template, s_Outside);
        var staying = Standing(template, s_Outside);
        m_Tw.Step(2);

        Move(gone, s_Inside);
        Move(gone, s_Outside);
        Assert.False(parts.chargePfx.isPlaying);
        Move(staying, s_Inside);

        // This agent is already off the list, so handling its removal must find nothing to take
        // and must leave the effect on for the other one.
        gone.Remove();
        Assert.Equal(new[] { staying }, parts.homeBase.currentAgentsInside);
        Assert.True(parts.chargePfx.isPlaying);

        // Its subscription went with that removal: a second removal changes nothing.
        gone.Remove();
        Assert.Equal(new[] { staying }, parts.homeBase.currentAgentsInside);
    }

    [Fact]
    public void Things_without_a_home_base_attacker_are_not_tracked()
    {
        var parts = Base(new Vector3(10f, 0f, 0f));
        // A bare template has no HomeBaseAttacker, which is what the base looks for before it
        // tracks an agent.
        var walker = Standing(Template(), s_Outside);
        m_Tw.Step(2);

        Move(walker, s_Inside);

        Assert.Empty(parts.homeBase.currentAgentsInside);
        Assert.False(parts.chargePfx.isPlaying);
        Assert.Equal(0, parts.chargeSource.playCount);
    }

    [Fact]
    public void A_base_without_effects_or_sounds_tracks_and_takes_hits_all_the_same()
    {
        // Without effects, the base's effect and sound fields stay unset, so entering, being hit
        // and removal must all cope with that. The 4 damage leaves 6 of 10 health.
        var parts = Base(new Vector3(10f, 0f, 0f), health: 10f, effects: false);
        var attacker = Standing(Attacker(), s_Outside);
        m_Tw.Step(2);

        Move(attacker, s_Inside);
        Assert.Single(parts.homeBase.currentAgentsInside);
        parts.homeBase.TakeDamage(4f, s_Inside, null);
        attacker.Remove();

        Assert.Equal(6f, parts.homeBase.configuration.currentHealth);
        Assert.Empty(parts.homeBase.currentAgentsInside);
    }

    /// <summary>
    /// The enemy side lists the player as an opponent, so its 3 damage leaves 97. The neutral side
    /// lists nobody and does no harm, but a missing side on either end lets the damage through.
    /// </summary>
    [Theory]
    // attacker's side, base's side, health left
    [InlineData("enemy", "player", 97f)]
    [InlineData("neutral", "player", 100f)]
    [InlineData(null, "player", 97f)]
    [InlineData("neutral", null, 97f)]
    public void An_arriving_attacker_hurts_the_base_only_when_its_side_may(string attackerSide, string baseSide, float left)
    {
        Ground();
        var parts = Base(new Vector3(3f, 0f, 0f), alignment: SideNamed(baseSide));
        // The fixture makes no bases of its own here; configure hands it the one on the path
        // before the level is activated.
        var level = LevelFixture.Build(homeBases: 0, configure: m => m.homeBases = new[] { parts.homeBase });
        var start = Node("start", new Vector3(-3f, 0f, 0f), 2f, parts.node).Activate();
        var agent = Spawn(Attacker(damage: 3f, alignment: SideNamed(attackerSide)), start);
        var removed = false;
        var hits = 0;
        agent.removed += _ => removed = true;
        parts.homeBase.hit += _ => hits++;

        Assert.True(m_Tw.StepUntil(() => removed, 6f));

        // The hit event is raised once in each case, even when no health is lost, so the effect
        // and the sound must depend on real damage and not on the event alone.
        var hurt = left < 100f;
        Assert.Equal(left, parts.homeBase.configuration.currentHealth);
        Assert.Equal(1, hits);
        Assert.Equal(hurt, parts.attackPfx.isPlaying);
        Assert.Equal(hurt ? 1 : 0, parts.attackSource.playCount);
        Assert.Equal(0, level.manager.numberOfEnemies);
        Assert.False(parts.chargePfx.isPlaying, "the removed attacker stops the charge effect");
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory names its sides by string; null or an
    /// unknown name gives no alignment.
    /// </summary>
    static SimpleAlignment SideNamed(string side) => side switch
    {
        "enemy" => s_Enemy,
        "player" => s_Player,
        "neutral" => s_Neutral,
        _ => null,
    };

    [Fact]
    public void The_last_base_destroyed_by_an_attacker_loses_the_level_after_its_hit_effect_played()
    {
        Ground();
        var west = Base(new Vector3(3f, 0f, 0f), health: 3f, name: "west base");
        var east = Base(new Vector3(3f, 0f, 10f), health: 5f, name: "east base");
        var level = LevelFixture.Build(homeBases: 0, configure: m => m.homeBases = new[] { west.homeBase, east.homeBase });
        var heard = new List<string>();
        // The text is built inside the handler, so it captures whether the hit effect and sound
        // had already played when the destruction was announced.
        level.manager.homeBaseDestroyed += () =>
            heard.Add($"destroyed, hit effect {west.attackPfx.isPlaying}, hit sounds {west.attackSource.playCount}");
        level.manager.BuildingCompleted();

        // Exactly the east base's 5 health, so it dies while the west base keeps the level going.
        // The entry it causes is cleared below.
        east.homeBase.TakeDamage(5f, Vector3.Zero, null);
        Assert.Equal(LevelState.SpawningEnemies, level.manager.levelState);
        Assert.Equal(1, level.manager.numberOfHomeBasesLeft);
        heard.Clear();

        var start = Node("start", new Vector3(-3f, 0f, 0f), 2f, west.node).Activate();
        // The attacker's 3 damage equals the west base's health, so its single hit destroys the
        // last base.
        var agent = Spawn(Attacker(damage: 3f), start);
        var removed = false;
        agent.removed += _ => removed = true;
        Assert.True(m_Tw.StepUntil(() => removed, 6f));

        Assert.Equal(new[] { "destroyed, hit effect True, hit sounds 1" }, heard);
        Assert.Equal(LevelState.Lose, level.manager.levelState);
        Assert.Equal(1, level.events.Count(e => e == "failed"));
        Assert.Equal(0f, west.homeBase.configuration.currentHealth);
        Assert.Equal(0, level.manager.numberOfEnemies);

        // The dead base stays where it is and no longer reacts to hits.
        west.attackPfx.Stop();
        // The effect was stopped just before, so if it were playing afterwards, this hit would
        // have started it.
        west.homeBase.TakeDamage(3f, Vector3.Zero, null);
        m_Tw.Step();
        Assert.True(EngineObject.IsAlive(west.homeBase));
        Assert.False(west.attackPfx.isPlaying);
        Assert.Equal(1, west.attackSource.playCount);
        Assert.Equal(1, level.events.Count(e => e == "failed"));
    }
}
