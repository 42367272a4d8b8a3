/*
 * Checks that upgrades flagged in the preferences store come up as towers beside the first keep of
 * a level, and that they fight, earn and expire as bought. The tests that need a running level go
 * through Play, which makes a world, stores flags and settings in it, loads level 1, waits for the
 * waves to start and then plays for a given time. The Run it returns owns that world, so a test
 * must read its results before the run is disposed. The slot test works from level files alone,
 * and the look test from a world without a level.
 */
using System.Numerics;
using Bastionfall.Content.Builds;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Scenes;
using Bastionfall.Content.Templates.Upgrades;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Levels;
using TowerDefense.Level;
using TowerDefense.Towers;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

/// <summary>The base upgrades bought on the upgrade page stand beside the first keep of a level and help there.</summary>
public sealed class BaseUpgradeTests
{
    /// <summary>
    /// In simulated seconds, counted from the start of the waves. The income test multiplies it by
    /// the payment rate, so a change here moves the sum expected there too.
    /// </summary>
    const float k_Fight = 60f;

    /// <summary>
    /// Taken from the catalog, so a level added there is checked without a change to this class.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var (sceneName, _) in SceneCatalog.s_Levels)
            data.Add(sceneName);
        return data;
    }

    /// <summary>The upgrades that shoot: the soldiers, the truck, the gun, star, laser and soldier towers.</summary>
    public static TheoryData<int> Shooters => new(0, 1, 2, 3, 5, 6, 7);

    /// <summary>
    /// Owns the world. The level, garrison and fight belong to that world's scene and are not for
    /// use after Dispose.
    /// </summary>
    sealed record Run(LevelSceneWorld world, LevelManager level, BaseUpgradeGarrison garrison, FightReport fight) : IDisposable
    {
        public void Dispose() => world.Dispose();
    }

    /// <summary>Level 1 with the given stored flags and no towers bought, played for <paramref name="seconds"/> of waves.</summary>
    static Run Play(float seconds, params (int k, float flag)[] flags) => Play(null, seconds, flags);

    /// <summary>The same with <paramref name="build"/> bought ("demo" for the level's demo build).</summary>
    static Run Play(string build, float seconds, params (int k, float flag)[] flags)
    {
        // The seed is fixed so that two runs can be compared; the income test subtracts the money
        // of one from that of the other.
        var w = new LevelSceneWorld(seed: 3);
        if (build is not null)
            w.world.settings[BuildRunner.k_Setting] = build;
        var store = PreferencesStore.Of(w.world);
        // Flags and settings go in ahead of LoadLevel1, so the level finds them while it is being
        // built.
        foreach (var (k, flag) in flags)
            store.SetFloat(UpgradeBase.KeyOf(k), flag);
        w.world.settings["autostart"] = "2";
        w.LoadLevel1();
        var level = LevelManager.instance;
        // The wait of up to 30 s is not part of the requested time: the seconds below count from
        // the first wave.
        Assert.True(w.StepUntil(() => level.levelState == LevelState.SpawningEnemies, 30f));
        w.StepSeconds(seconds);
        return new Run(w, level, level.GetComponent<BaseUpgradeGarrison>(), level.GetComponent<FightReport>());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_room_for_all_eight_beside_its_first_keep_clear_of_the_path(string level)
    {
        var file = LevelFileLoader.LoadContent(SceneCatalog.s_Levels.Single(l => l.sceneName == level).fileName);
        var clearance = new LevelClearance(file);
        // The slots are worked out on a clearance of their own, so nothing UpgradeSlots may record
        // in it can sway the checks made with the other one.
        var slots = LevelSceneBuilder.UpgradeSlots(file, new LevelClearance(file));
        var keep = file.nodes.First(n => n.homeBase is not null).position;

        // A slot is nullable, and one without room would be null; this has to pass before the loop
        // unwraps them.
        Assert.All(slots, s => Assert.NotNull(s));
        for (var i = 0; i < slots.Length; i++)
        {
            var p = LevelClearance.Flat(slots[i]!.Value.position);
            Assert.True(Vector2.Distance(p, LevelClearance.Flat(keep)) < 20f, $"upgrade {i} stands at {p}, far from the keep");
            Assert.True(clearance.IsClear(p, LevelSceneBuilder.k_UpgradeRadius), $"upgrade {i} at {p} is in the way");
            Assert.True(clearance.WhollyOnGround(p, LevelSceneBuilder.k_UpgradeRadius), $"upgrade {i} at {p} is off the ground");
            // Comparing with earlier slots only covers each pair once. Centres two radii apart
            // mean that the two circles at most touch.
            for (var j = 0; j < i; j++)
                Assert.True(Vector2.Distance(p, LevelClearance.Flat(slots[j]!.Value.position)) >= 2f * LevelSceneBuilder.k_UpgradeRadius);
        }
    }

    [Fact]
    public void With_nothing_bought_or_a_flag_short_of_one_nothing_stands_and_nothing_is_killed()
    {
        // Upgrade 3 is only 0.001 short of one, so a check that rounded the flag would let it
        // through and fail here.
        using var run = Play(k_Fight, (0, 0.5f), (3, 0.999f));

        Assert.Empty(run.garrison.standing);
        // Searches the whole scene, so a tower that the garrison does not list would be found too.
        var towers = new List<Tower>();
        SceneObject.FindAll(towers);
        Assert.Empty(towers);
        // This is also the baseline for the shooter test: same seed, same length and no upgrade
        // gives no kills.
        Assert.Equal(0, run.fight.kills);
    }

    [Theory]
    [MemberData(nameof(Shooters))]
    public void A_bought_fighter_stands_beside_the_keep_and_kills(int k)
    {
        using var run = Play(k_Fight, (k, 1f));

        var tower = Assert.Single(run.garrison.standing);
        Assert.Equal(BaseUpgrades.NameOf(k), tower.towerName);
        var keep = run.level.homeBases[0].transform.position;
        // The lower bound keeps the tower off the keep itself; the upper one is the same 20 units
        // the slot test allows.
        Assert.InRange(Vector3.Distance(tower.transform.position, keep), 3f, 20f);
        Assert.True(run.fight.kills > 0, $"{tower.towerName} killed nothing in {k_Fight} s");
        // It is the level's and pays nothing back.
        Assert.Null(tower.placementArea);
        Assert.Equal(0, tower.GetSellLevel());
    }

    [Fact]
    public void The_energy_tower_pays_its_income_into_the_level_while_waves_run()
    {
        int without, with;
        // The demo build holds the level, so the waves run the whole time in both.
        using (var run = Play(BuildRunner.k_Demo, k_Fight))
            without = run.level.currency.currentCurrency;
        // The first run is disposed before this one starts, so the two worlds never exist side by
        // side.
        using (var run = Play(BuildRunner.k_Demo, k_Fight, (4, 1f)))
        {
            with = run.level.currency.currentCurrency;
            Assert.Equal(BaseUpgrades.NameOf(4), Assert.Single(run.garrison.standing).towerName);
        }

        // The cast drops a part payment: a rate of 0.33 would give 19.8 payments in 60 s, counted
        // as 19.
        var (amount, rate) = BaseUpgrades.s_Income;
        // A payment either way for where the timer stands.
        var expected = (int)(k_Fight * rate) * amount;
        Assert.InRange(with - without, expected - amount, expected + amount);
    }

    [Fact]
    public void The_star_tower_burns_out_after_its_life_span_of_waves()
    {
        // The demo build keeps the level going past the star's end.
        using var run = Play(BuildRunner.k_Demo, BaseUpgrades.k_StarLifeSpan - 0.5f, (5, 1f));
        var star = Assert.Single(run.garrison.standing);
        Assert.True(EngineObject.IsAlive(star));

        // If the waves had ended early, the star's time would not have run as planned and the
        // check below would prove nothing.
        Assert.Equal(LevelState.SpawningEnemies, run.level.levelState);
        // Play stopped half a second before the end of the life span, so this second carries the
        // star half a second past it.
        run.world.StepSeconds(1f);
        Assert.False(EngineObject.IsAlive(star));
    }

    [Fact]
    public void All_eight_bought_stand_together_without_overlapping()
    {
        var all = Enumerable.Range(0, BaseUpgrades.k_Count).Select(k => (k, 1f)).ToArray();
        using var run = Play(1f, all);

        // Compares names in order, so the garrison must list its towers by upgrade index and not
        // merely hold all of them.
        Assert.Equal(Enumerable.Range(0, 8).Select(BaseUpgrades.NameOf), run.garrison.standing.Select(t => t.towerName));
        var places = run.garrison.standing.Select(t => t.transform.position).ToList();
        for (var i = 0; i < places.Count; i++)
        {
            for (var j = 0; j < i; j++)
                Assert.True(Vector3.Distance(places[i], places[j]) >= 2f * LevelSceneBuilder.k_UpgradeRadius);
        }
    }

    public static TheoryData<int> All => new(Enumerable.Range(0, BaseUpgrades.k_Count));

    [Theory]
    [MemberData(nameof(All))]
    public void The_look_for_the_upgrade_page_is_the_upgrade_s_shapes_and_nothing_that_acts(int k)
    {
        using var tw = new GameTestWorld();
        var look = BaseUpgradeLooks.Create(k);

        var components = new List<Component>();
        // Inactive children are included so that a switched-off acting component cannot slip by.
        look.GetComponentsInChildren(components, includeInactive: true);
        components.RemoveAll(c => c is Transform);
        // Without a minimum, the check of every component below would also pass on an empty list.
        Assert.True(components.Count > 3, $"{look.name} has {components.Count} parts");
        // IsType wants the exact class, so even a subclass of ShapeRenderer fails.
        Assert.All(components, c => Assert.IsType<Bastionfall.Engine.Rendering.ShapeRenderer>(c));
        // Renderers on objects with these names would pass the type check above, so they are ruled
        // out by name.
        Assert.DoesNotContain(components, c => c.sceneObject.name is "Left" or "Lost");
        Assert.NotEmpty(BaseUpgradeLooks.Icon(k).shapeIcon.shapes);
    }
}
