/*
 * Checks the tower templates in two ways. Most tests build a TowerSet directly and inspect its
 * parts, comparing each level with the one below and checking layers, sides, shots and pools. The
 * others place a tower in a running level, in a LevelSceneWorld of their own that closes before
 * m_Tw does, and watch it live through upgrades or the end of its life span. Tests fed by Towers
 * run once for each name in TowerSet.names, so a new tower has to meet all their rules.
 */
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Content.Templates;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Levels;
using Core.Health;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Level;
using TowerDefense.Targetting;
using TowerDefense.Towers;
using TowerDefense.Towers.Placement;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

/// <summary>Every tower template is well formed, and each of its levels is worth more than the one below.</summary>
public sealed class TowerTemplateTests : IDisposable
{
    /// <summary>
    /// Never stepped: it is the world in which template objects are made, since they are created
    /// without being told of one.
    /// </summary>
    readonly GameTestWorld m_Tw = new();
    /// <summary>
    /// Each TowerSet gets this one object, and the tests check by reference that towers, shots and
    /// splash all carry it.
    /// </summary>
    readonly SerializableIAlignmentProvider m_Side = new() { objectReference = new SimpleAlignment { name = "player" } };

    public void Dispose() => m_Tw.Dispose();

    public static TheoryData<string> Towers => new(TowerSet.names);

    /// <summary>What a level does for the player: its damage per second, how much it slows, or the money it makes a second.</summary>
    static float Power(TowerLevel level)
    {
        var affectors = level.Affectors;
        Assert.NotEmpty(affectors);
        // Only the first affector is judged. The units differ by kind, so a result means something
        // only beside another level of the same tower. A slow factor of 0.6 gives 0.4 and one of
        // 0.5 gives 0.5, so a stronger slow scores higher; 5 coins at a rate of 0.5 give 2.5. A
        // new kind of affector needs a case here.
        return affectors[0] switch
        {
            AttackAffector => level.GetTowerDps(),
            SlowAffector slow => 1f - slow.slowFactor,
            CurrencyAffector mine => mine.currencyGainer.constantCurrencyAddition * mine.currencyGainer.constantCurrencyGainRate,
            var other => throw new Xunit.Sdk.XunitException($"{level.name} has an affector of an unknown kind, {other.GetType().Name}."),
        };
    }

    [Theory]
    [MemberData(nameof(Towers))]
    public void Each_of_the_three_levels_costs_sells_for_holds_and_does_more_than_the_one_below(string name)
    {
        var tower = new TowerSet(m_Side).Get(name);

        Assert.Equal(name, tower.towerName);
        Assert.Equal(3, tower.levels.Length);
        for (var i = 1; i < tower.levels.Length; i++)
        {
            var (below, level) = (tower.levels[i - 1], tower.levels[i]);
            Assert.True(level.cost > below.cost, $"{level.name} costs {level.cost}, not more than {below.cost}");
            Assert.True(level.sell > below.sell, $"{level.name} sells for {level.sell}, not more than {below.sell}");
            Assert.True(level.maxHealth > below.maxHealth, $"{level.name} holds {level.maxHealth}, not more than {below.maxHealth}");
            Assert.True(Power(level) > Power(below), $"{level.name} does {Power(level)}, not more than {Power(below)}");
        }
        // The first level must sell for less than its own cost, a later one for less than its cost
        // plus the first level's. With costs of 20, 30 and 50 the limits are 20, 50 and 70; the
        // second level's cost is left out of the third's limit.
        Assert.All(tower.levels, l => Assert.True(l.sell < l.cost + (l == tower.levels[0] ? 0 : tower.levels[0].cost),
            $"{l.name} sells for more than was paid"));
        Assert.All(tower.levels, l => Assert.False(string.IsNullOrWhiteSpace(l.description)));
    }

    [Theory]
    [MemberData(nameof(Towers))]
    public void Its_parts_are_put_together_as_the_game_expects(string name)
    {
        var set = new TowerSet(m_Side);
        var tower = set.Get(name);

        Assert.Equal(new IntVector2(2, 2), tower.dimensions);
        Assert.Equal(ContentLayers.k_Towers, tower.sceneObject.layer);
        Assert.NotNull(tower.GetComponent<Collider>());
        Assert.Same(m_Side, tower.configuration.alignment);
        Assert.Equal(ContentLayers.enemiesMask, tower.enemyLayerMask);
        foreach (var level in tower.levels)
        {
            Assert.True(level.levelData.maxHealth > 0);
            foreach (var provider in level.GetRadiusVisualizers())
            {
                var range = provider.targetter;
                Assert.True(provider.effectRadius > 0f, $"{level.name} has no reach");
                Assert.Equal(ContentLayers.k_TowerRanges, range.sceneObject.layer);
                Assert.True(range.attachedCollider.isTrigger);
            }
            foreach (var attack in level.sceneObject.GetComponentsInChildren<AttackAffector>())
            {
                // The launcher has to sit on the same object as its affector; one on a parent or
                // child would not be found.
                var launcher = attack.GetComponent<Launcher>();
                Assert.NotNull(launcher);
                Assert.NotEmpty(attack.projectilePoints);
                var shot = attack.projectile;
                // Shots and their hit effects have to be listed in the set's pooled objects as
                // well as being Poolable. The switch below gives null for a launcher it does not
                // know, so a new kind fails until it is added there.
                Assert.Contains(shot.GetComponent<Poolable>(), set.pooled);
                // Each launcher needs its own kind of shot.
                Assert.NotNull(launcher switch
                {
                    BallisticLauncher => shot.GetComponent<BallisticProjectile>(),
                    HitscanLauncher => shot.GetComponent<HitscanAttack>(),
                    HomingLauncher => (object)shot.GetComponent<HomingLinearProjectile>(),
                    _ => null,
                });
                // Shots fight on the towers' side, so the enemies they kill pay their loot.
                Assert.Same(m_Side, attack.damagerProjectile.alignment);
                // Splash is optional, but a shot that has it must hit only the enemy layers and
                // must carry the towers' side.
                if (shot.GetComponent<SplashDamager>() is { } splash)
                    Assert.Equal((m_Side, ContentLayers.enemiesMask), (splash.alignment, splash.mask));
                // The layer matters only for a shot that can collide, so one without a collider is
                // let through.
                if (shot.GetComponent<Collider>() is not null)
                    Assert.Equal(ContentLayers.k_Projectiles, shot.layer);
                Assert.Contains(attack.damagerProjectile.collisionParticles.GetComponent<Poolable>(), set.pooled);
            }
        }
    }

    [Fact]
    public void The_super_tower_burns_out_its_life_span_after_the_waves_start_and_frees_its_cells()
    {
        using var w = new LevelSceneWorld();
        // Its one raider comes long after, so the waves run all the while.
        var built = w.Load(ArenaFixture.Spawning("raider", 1, delay: 100f));
        var grid = built.placementAreas["grid"];
        var super = EngineObject.Instantiate(built.towers.Get(SuperTower.k_Name));
        super.Initialize(grid, new IntVector2(0, 0));
        var died = 0;
        super.died += _ => died++;
        // Read while the tower still stands, because the level object that holds it goes with the
        // tower.
        var lifeSpan = super.currentTowerLevel.GetComponentInChildren<SuperTowerLauncher>().towerLifeSpan;

        // Inert while the player builds.
        w.StepSeconds(lifeSpan + 1f);
        // More than a whole life span has passed since placing, so a clock that started at
        // placement would have ended the tower by now.
        Assert.True(IsStanding(super));

        LevelManager.instance.BuildingCompleted();
        // Checks both sides of the limit: half a second before the end it stands, and after one
        // second more, half a second past the end, it is gone.
        w.StepSeconds(lifeSpan - 0.5f);
        Assert.Equal(LevelState.SpawningEnemies, LevelManager.instance.levelState);
        Assert.True(IsStanding(super));
        w.StepSeconds(1f);

        // Counts the event, so a tower that announces its death twice fails too.
        Assert.Equal(1, died);
        Assert.False(EngineObject.IsAlive(super));
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(0, 0), super.dimensions));
    }

    [Theory]
    [MemberData(nameof(Towers))]
    public void Upgraded_twice_in_the_middle_of_a_wave_it_keeps_working_at_its_top_level(string name)
    {
        using var w = new LevelSceneWorld();
        // Raiders every two seconds, and one more long after, so the waves run throughout.
        var built = w.Load(root =>
        {
            ArenaFixture.Spawning("raider", 4, delay: 2f)(root);
            // Has to follow the call above, which builds the wave: index 3 is the last of its four
            // raiders. The test steps only 10.5 seconds of the wave, far short of this delay.
            root["waves"]![0]!["spawnInstructions"]![3]!["delayToSpawn"] = 100;
        });
        var tower = EngineObject.Instantiate(built.towers.Get(name));
        tower.Initialize(built.placementAreas["grid"], new IntVector2(2, 0));
        // Capture starts after the tower is placed, so only errors from the fight and the upgrades
        // count.
        using var log = Log.Capture();
        LevelManager.instance.BuildingCompleted();
        w.StepSeconds(4f);

        Assert.True(tower.UpgradeTower());
        w.StepSeconds(0.5f);
        Assert.True(tower.UpgradeTower());
        w.StepSeconds(6f);

        Assert.Equal(LevelState.SpawningEnemies, LevelManager.instance.levelState);
        Assert.True(tower.isAtMaxLevel);
        // Two upgrades from level 0 lead to index 2, and the living tower must have taken over
        // that level's health as well as its looks.
        Assert.Equal(tower.levels[2].maxHealth, tower.configuration.maxHealth);
        Assert.All(tower.currentTowerLevel.Affectors, a => Assert.True(a.enabled));
        // One live level object: the ones it replaced are gone.
        Assert.Single(tower.sceneObject.GetComponentsInChildren<TowerLevel>());
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Asks for life before reading isDead, so the property is not read on a destroyed tower.
    /// </summary>
    static bool IsStanding(Tower tower) => EngineObject.IsAlive(tower) && !tower.isDead;

    [Fact]
    public void A_tower_set_makes_each_tower_once_and_refuses_a_name_it_does_not_know()
    {
        var set = new TowerSet(m_Side);

        Assert.Same(set.Get(Cannon.k_Name), set.Get(Cannon.k_Name));
        var e = Assert.Throws<ArgumentException>(() => set.Get("Ballista"));
        // The message lists the towers in the set's order, so changing the first two names or
        // their order breaks this.
        Assert.StartsWith("There is no tower named \"Ballista\"; the towers are \"Missile Tower\", \"Cannon\",", e.Message);
        // A part shared by several towers or levels may be listed only once.
        Assert.Equal(set.pooled.Count, set.pooled.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Towers))]
    public void Reserving_for_towers_of_a_kind_fills_what_their_first_level_fires_and_nothing_of_the_levels_above(string name)
    {
        var set = new TowerSet(m_Side);
        var pools = new SceneObject("pools").AddComponent<PoolManager>();
        // The pool manager starts bare, so whatever the counts below show comes from this call.
        set.ReservePools(pools, name, 10);

        var tower = set.Get(name);
        var first = tower.levels[0].sceneObject;
        foreach (var attack in first.GetComponentsInChildren<AttackAffector>(includeInactive: true))
        {
            var shot = attack.projectile.GetComponent<Poolable>();
            // The ten reserved come on top of the shot's own starting capacity: with a capacity of
            // 5, at least 15 copies must be ready.
            Assert.True(pools.PoolCount(shot) >= shot.initialPoolCapacity + 10, $"{shot.name}: {pools.PoolCount(shot)} copies");
        }
        foreach (var slow in first.GetComponentsInChildren<SlowAffector>(includeInactive: true))
        {
            var shackle = slow.slowFxPrefab.GetComponent<Poolable>();
            Assert.True(pools.PoolCount(shackle) >= shackle.initialPoolCapacity + 10, $"{shackle.name}: {pools.PoolCount(shackle)} copies");
        }
        // The count must be exactly zero, so a later level that fired the same shot object as the
        // first would fail here; each needs a shot of its own.
        for (var level = 1; level < tower.levels.Length; level++)
        {
            foreach (var attack in tower.levels[level].sceneObject.GetComponentsInChildren<AttackAffector>(includeInactive: true))
                Assert.Equal(0, pools.PoolCount(attack.projectile.GetComponent<Poolable>()));
        }
    }
}
