/*
 * Looks at the enemy kinds twice: as bare templates, for the components and pools they must have,
 * and as live agents in the arena level. The live tests load the arena with a change to its JSON,
 * place towers with Build, call BuildingCompleted to let the waves start, and step the world until
 * something happens or a time limit runs out. States that last only a while are caught in flags
 * set inside the polled condition and checked afterwards. The numbers expected for money and
 * health come from the arena's own values.
 */
using ActionGameFramework.Health;
using Bastionfall.Content.Builds;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Templates;
using Bastionfall.Content.Templates.Enemies;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Bastionfall.Game.Tests.Levels;
using Core.Health;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Economy;
using TowerDefense.Level;
using TowerDefense.Towers;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

/// <summary>The enemies walk, fly, fight towers that block them, pay for their deaths and hurt the keep.</summary>
public sealed class EnemyTemplateTests : IDisposable
{
    readonly LevelSceneWorld m_W = new(seed: 11);

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// Template name, exact agent class, and whether the kind carries a weapon. The hornet is the
    /// one without.
    /// </summary>
    public static TheoryData<string, Type, bool> Enemies => new()
    {
        { Raider.k_Name, typeof(AttackingAgent), true },
        { Hornet.k_Name, typeof(FlyingAgent), false },
        { Juggernaut.k_Name, typeof(AttackingAgent), true },
        { Bulwark.k_Name, typeof(ShieldedAgent), true },
        { Mite.k_Name, typeof(AttackingAgent), true },
        { Mender.k_Name, typeof(AttackingAgent), true },
        { Warlord.k_Name, typeof(AttackingAgent), true },
    };

    [Theory]
    [MemberData(nameof(Enemies))]
    public void Each_enemy_carries_loot_a_damager_a_base_attack_and_what_shots_hurt_it_through(string name, Type kind, bool armed)
    {
        var t = AgentTemplates.Create(name);

        // IsType compares the exact class, so an AttackingAgent does not pass where a
        // ShieldedAgent is expected or the other way round.
        Assert.IsType(kind, t.GetComponent<Agent>());
        Assert.Equal(ContentLayers.k_Enemies, t.layer);
        Assert.True(t.GetComponent<Body>().isKinematic);
        Assert.False(t.GetComponent<CapsuleCollider>().isTrigger);
        Assert.NotNull(t.GetComponent<DamageCollider>());
        Assert.True(t.GetComponent<Damager>().damage > 0f);
        Assert.NotNull(t.GetComponent<HomeBaseAttacker>());
        Assert.True(t.GetComponent<LootDrop>().lootDropped > 0);
        Assert.NotNull(t.GetComponent<DeathEffect>().deathParticleSystemPrefab.GetComponent<Poolable>());
        Assert.NotNull(t.GetComponent<Poolable>());
        // The search includes inactive children, so a weapon that is switched off in the template
        // is still found.
        var weapon = t.GetComponentInChildren<TowerDefense.Affectors.AttackAffector>(includeInactive: true);
        Assert.Equal(armed, weapon is not null);
        if (weapon is null)
            return;
        // Its sensor is moved to where a blocked way ends, so it lives on a child; it sees towers only.
        Assert.NotSame(t.transform, weapon.towerTargetter.transform);
        Assert.Equal(ContentLayers.k_EnemyRanges, weapon.towerTargetter.sceneObject.layer);
        Assert.NotNull(weapon.damagerProjectile);
    }

    [Theory]
    [MemberData(nameof(Enemies))]
    public void Reserving_for_a_crowd_fills_the_kind_s_pool_and_its_death_bursts(string name, Type kind, bool armed)
    {
        // The method has to accept all three values of the shared rows, though it needs only the
        // name.
        _ = (kind, armed);
        var t = AgentTemplates.Create(name);
        var pools = new SceneObject("pools").AddComponent<PoolManager>();
        PoolWarmUp.ReserveEnemies(pools, t, 640);

        // The pool ends at exactly the number asked for, with nothing on top.
        Assert.Equal(640, pools.PoolCount(t.GetComponent<Poolable>()));
        var burst = t.GetComponent<DeathEffect>().deathParticleSystemPrefab.GetComponent<Poolable>();
        Assert.True(burst.copiesPerUser > 0f, $"{burst.name} declares no copies per enemy");
        // A burst pool keeps its initial capacity and gets a share per enemy on top, rounded up:
        // 0.25 copies per user would add 160 for 640 enemies.
        Assert.Equal(burst.initialPoolCapacity + (int)Math.Ceiling(640 * (double)burst.copiesPerUser), pools.PoolCount(burst));
    }

    [Fact]
    public void A_level_gives_its_enemies_their_loot_and_charge_time_and_its_weapons_the_enemies_side()
    {
        var built = m_W.Load(root =>
        {
            // Entry 0 is the raider, whose loot in the arena is 6, so reading 11 below shows that
            // the level's value arrived.
            root["agentTypes"]![0]!["lootDropped"] = 11;
            root["agentTypes"]![0]!["homeBaseAttackChargeTime"] = 1.25;
        });

        var raider = built.agentTypes["raider"].agentPrefab;
        Assert.Equal(11, raider.GetComponent<LootDrop>().lootDropped);
        Assert.Equal(1.25f, raider.GetComponent<HomeBaseAttacker>().homeBaseAttackChargeTime);
        var side = raider.GetComponent<Agent>().configuration.alignmentProvider;
        // Same instead of Equal: the weapon must hold the very alignment object of its agent, not
        // one that looks alike.
        Assert.Same(side, raider.GetComponentInChildren<TowerDefense.Affectors.AttackAffector>(includeInactive: true)
            .damagerProjectile.alignmentProvider);
        Assert.NotNull(raider.GetComponent<KillTally>());
    }

    /// <summary>
    /// Places a tower without going through a purchase, so the currency stays as it was. The x is
    /// the column of the origin cell and matters only on the grid.
    /// </summary>
    Tower Build(BuiltLevel level, string tower, string area, int x = 0)
    {
        var t = EngineObject.Instantiate(level.towers.Get(tower));
        t.Initialize(level.placementAreas[area], new IntVector2(x, 0));
        return t;
    }

    [Fact]
    public void A_raider_whose_way_a_tower_closes_hacks_it_down_then_walks_on_and_hits_the_keep()
    {
        // The ground is two units wide and the pad lies at its middle, halfway between start and
        // keep, so the mine leaves no way round.
        var built = m_W.Load(ArenaFixture.s_ClosedLane);
        var mine = Build(built, GoldMine.k_Name, "pad");
        var keep = LevelManager.instance.homeBases[0];
        var attacked = false;

        // The mine is placed first, so the raider finds its way closed from the moment it appears.
        LevelManager.instance.BuildingCompleted();
        Assert.True(m_W.StepUntil(() =>
        {
            var raider = SceneObject.FindFirst<AttackingAgent>();
            // The attack is over by the time the wait ends, so it is recorded while it happens.
            // Before the raider has spawned there is nothing to ask, hence the null check.
            attacked |= raider is not null && raider.state == Agent.State.Attacking && raider.targetTower == mine;
            return !EngineObject.IsAlive(mine);
        }, 60f), "the mine still stands");

        Assert.True(attacked);
        Assert.True(m_W.StepUntil(() => keep.configuration.currentHealth < keep.configuration.maxHealth, 30f), "the raider never reached the keep");
        // The keep starts with 10 health and a raider does 1 damage, so 9 means a single hit.
        Assert.Equal(9f, keep.configuration.currentHealth);
    }

    [Fact]
    public void A_raider_that_has_walked_a_clear_way_for_a_while_still_hacks_down_a_tower_that_closes_it()
    {
        var built = m_W.Load(ArenaFixture.s_ClosedLane);
        LevelManager.instance.BuildingCompleted();
        AttackingAgent raider = null;
        Assert.True(m_W.StepUntil(() => (raider = SceneObject.FindFirst<AttackingAgent>()) is not null, 10f));
        // Long enough for a clear walk to settle into its quiet steps.
        m_W.StepSeconds(1f);
        // After a second at speed 3 the raider has covered about 3 of the 12 units to the pad, so
        // the mine built below still closes the way ahead of it.
        Assert.Equal(Agent.State.OnCompletePath, raider.state);
        var sensor = raider.GetComponent<TowerSensorSwitch>().sensor;
        // The sensor being off here is what gives the later check its meaning: it must come on
        // again once the way is closed.
        Assert.False(sensor.enabled, "a raider on a clear way carries no sensor");

        var mine = Build(built, GoldMine.k_Name, "pad");
        var sensed = false;
        var attacked = false;
        Assert.True(m_W.StepUntil(() =>
        {
            sensed |= sensor.enabled;
            attacked |= raider.state == Agent.State.Attacking && raider.targetTower == mine;
            return !EngineObject.IsAlive(mine);
        }, 60f), "the mine still stands");

        Assert.True(sensed);
        Assert.True(attacked);
    }

    [Fact]
    public void A_hornet_flies_over_the_tower_that_closes_its_way_and_hits_the_keep()
    {
        // The two changes can be combined because they write different fields: one the ground,
        // camera and placement areas, the other the waves.
        var built = m_W.Load(root =>
        {
            ArenaFixture.s_ClosedLane(root);
            ArenaFixture.Spawning("hornet")(root);
        });
        var mine = Build(built, GoldMine.k_Name, "pad");
        var keep = LevelManager.instance.homeBases[0];
        var pushedThrough = false;

        LevelManager.instance.BuildingCompleted();
        Assert.True(m_W.StepUntil(() =>
        {
            // Until the hornet has spawned the left side is null, which does not equal the state
            // and leaves the flag false.
            pushedThrough |= SceneObject.FindFirst<FlyingAgent>()?.state == Agent.State.PushingThrough;
            return keep.configuration.currentHealth < keep.configuration.maxHealth;
        }, 40f), "the hornet never reached the keep");

        Assert.True(pushedThrough);
        Assert.Equal(9f, keep.configuration.currentHealth);
        Assert.True(EngineObject.IsAlive(mine));
        // Full health shows that the hornet passed over the mine without harming it, not just that
        // the mine survived.
        Assert.Equal(mine.configuration.maxHealth, mine.configuration.currentHealth);
    }

    [Fact]
    public void A_raider_shot_down_pays_its_loot_once_and_counts_as_a_kill_and_one_that_reaches_the_keep_pays_nothing()
    {
        // The delay keeps the raiders apart, so the laser can be gone before the second one comes
        // within its reach.
        var built = m_W.Load(ArenaFixture.Spawning("raider", 2, delay: 6f));
        var money = LevelManager.instance.currency;
        var report = LevelManager.instance.GetComponent<FightReport>();
        var keep = LevelManager.instance.homeBases[0];
        var laser = Build(built, LaserTower.k_Name, "grid", 2);

        LevelManager.instance.BuildingCompleted();
        // The first raider walks into the laser's reach and falls.
        Assert.True(m_W.StepUntil(() => report.kills == 1, 20f));
        // The laser was placed by Build and cost nothing, so the only change to the 500 is the
        // loot of 6.
        Assert.Equal(500 + 6, money.currentCurrency);

        // The second finds no laser.
        laser.Sell();
        // Either condition ends the wait, because the hit on the keep may also be what finishes
        // the level.
        Assert.True(m_W.StepUntil(() => LevelManager.instance.isGameOver || keep.configuration.currentHealth < 10f, 30f));
        // The extra second gives a late payment or kill the chance to show before the totals are
        // compared.
        m_W.StepSeconds(1f);
        // The sum is still 506, so neither selling the laser through Sell nor the raider that got
        // through has added anything.
        Assert.Equal(500 + 6, money.currentCurrency);
        Assert.Equal((1, 9f), (report.kills, keep.configuration.currentHealth));
        // Losing 1 of 10 health does not lose the level; with its only wave spent, it counts as
        // won.
        Assert.Equal(LevelState.Win, LevelManager.instance.levelState);
    }
}
