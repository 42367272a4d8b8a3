/*
 * Plays fights in a seeded LevelSceneWorld and checks the effects that show while they run. Each
 * test puts one tower on the "grid" placement area, calls BuildingCompleted, and then steps the
 * world through StepUntil, whose condition doubles as a probe that notes what is visible at each
 * check. The probes read the world's EffectSimulation for particles and trails, and an agent's
 * child objects for what it wears.
 */
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Game.Tests.Levels;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Agents;
using TowerDefense.Level;
using TowerDefense.Towers;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

/// <summary>A fight shows what happens in it: shots trail and spark, the slowed wear frost, the dead burst.</summary>
public sealed class FightEffectsTests : IDisposable
{
    readonly LevelSceneWorld m_W = new(seed: 4);

    public void Dispose() => m_W.Dispose();

    EffectSimulation effects => EffectSimulation.Of(m_W.world);

    bool Showing(string effect)
    {
        foreach (var ps in effects.particleSystems.items)
        {
            // A matching name is not enough: a system stays listed with no particles in it, as the
            // end of the missile test shows.
            if (ps.name == effect && ps.particleCount > 0)
                return true;
        }
        return false;
    }

    bool TrailShowing()
    {
        foreach (var t in effects.trails.items)
        {
            // A trail with a single point has no length to draw, so it does not count.
            if (t.pointCount > 1)
                return true;
        }
        return false;
    }

    static bool Wears(Agent agent, string effect)
    {
        for (var i = 0; i < agent.transform.childCount; i++)
        {
            var child = agent.transform.GetChild(i);
            // The name is matched as a prefix, and a child that is present but switched off does
            // not count as worn.
            if (child.sceneObject.name.StartsWith(effect, StringComparison.Ordinal) && child.sceneObject.activeSelf)
                return true;
        }
        return false;
    }

    Tower Build(string tower, int x)
    {
        // Loads the level anew, so call it once per test and before LevelManager.instance is used.
        var built = m_W.Load();
        var t = EngineObject.Instantiate(built.towers.Get(tower));
        t.Initialize(built.placementAreas["grid"], new IntVector2(x, 0));
        return t;
    }

    [Fact]
    public void A_missile_tower_flashes_its_missiles_trail_smoke_they_spark_on_the_raider_and_it_bursts_as_it_dies()
    {
        Build(MissileTower.k_Name, 2);
        bool flash = false, trail = false, hit = false, debris = false;

        LevelManager.instance.BuildingCompleted();
        Assert.True(m_W.StepUntil(() =>
        {
            // Each flag latches: the effects are brief and come at different moments, and |= still
            // calls the probe once the flag is set.
            flash |= Showing("Muzzle flash");
            trail |= TrailShowing();
            hit |= Showing("Missile hit");
            debris |= Showing("Raider debris");
            return debris;
        }, 20f), "the raider never died");

        Assert.True(flash && trail && hit, $"flash {flash}, trail {trail}, hit {hit}");
        // Everything goes back to its pool once it has played.
        m_W.StepSeconds(3f);
        Assert.Equal(0, effects.trails.count);
        Assert.All(effects.particleSystems.items.ToArray(), ps => Assert.Equal(0, ps.particleCount));
    }

    [Fact]
    public void A_raider_in_a_frost_towers_ring_walks_slower_wearing_frost_and_leaves_it_behind_with_the_ring()
    {
        var frost = Build(FrostTower.k_Name, 2);
        var factor = frost.currentTowerLevel.GetComponentInChildren<SlowAffector>().slowFactor;
        Agent raider = null;
        float slowest = float.MaxValue;

        LevelManager.instance.BuildingCompleted();
        Assert.True(m_W.StepUntil(() =>
        {
            raider ??= SceneObject.FindFirst<Agent>();
            if (raider is null || AgentSlower.Find(raider) is null)
                return false;
            // Reached only while a slower is on the raider, so its unslowed speed never enters the
            // minimum.
            slowest = FloatMath.Min(slowest, raider.navMeshNavMeshAgent.speed);
            return Wears(raider, "Frost shackle");
        }, 20f), "the raider was never slowed");
        Assert.Equal(raider.originalMovementSpeed * factor, slowest, 3);

        Assert.True(m_W.StepUntil(() => AgentSlower.Find(raider) is null && raider.transform.position.X > 6f, 20f));
        Assert.Equal(raider.originalMovementSpeed, raider.navMeshNavMeshAgent.speed);
        Assert.False(Wears(raider, "Frost shackle"));
    }
}
