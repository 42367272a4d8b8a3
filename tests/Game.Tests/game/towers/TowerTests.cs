/*
 * Checks how a tower is built, levelled, damaged, placed, sold and removed, and how its affectors
 * follow the state of the level. A test that puts up a tower calls LevelFixture.Build first,
 * because building one without a level manager throws. It then builds from a template, calls the
 * tower's methods and reads the outcome from the tower, its grid or a probe on its current level.
 * Template values stand in the order cost, sell value, maximum health, and levels count from zero.
 * Destruction, frames and physics are checked after the world in m_Tw has been stepped, since
 * stepping is what moves that world on.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Building;
using Bastionfall.Game.Tests.Game.Level;
using Core.Health;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Towers;
using TowerDefense.Towers.Placement;
using Xunit;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using static Bastionfall.Game.Tests.Game.Towers.TowerFixture;

namespace Bastionfall.Game.Tests.Game.Towers;

public sealed class TowerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world starts fresh
    /// every time and Dispose ends it before the next case in this class.
    /// </summary>
    readonly GameTestWorld m_Tw = new(seed: 7);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// Upgrade costs, sell values and maximum health all differ between levels, so a test that
    /// reads the wrong level gets a wrong number. With three levels the valid indices are 0 to 2.
    /// </summary>
    static Tower ThreeLevels() => Template("cannon", new(100, 50, 300), new(150, 120, 400), new(200, 180, 500));

    [Fact]
    public void A_one_level_tower_is_at_its_top_at_once()
    {
        LevelFixture.Build();
        // With one level, index 0 is both the bottom and the top. Both moves must return false and
        // leave the index alone, and -1 stands for "no next level" in place of a cost.
        var tower = Build(Template("wall", new LevelValues(40)));

        Assert.True(tower.isAtMaxLevel);
        Assert.Equal(-1, tower.GetCostForNextLevel());
        Assert.False(tower.UpgradeTower());
        Assert.False(tower.DowngradeTower());
        Assert.Equal(0, tower.currentLevel);
    }

    [Fact]
    public void Upgrading_and_downgrading_step_through_the_levels_and_replace_the_level_object()
    {
        LevelFixture.Build();
        var template = ThreeLevels();
        var tower = Build(template);
        // Kept so that the old level object can be checked once an upgrade has replaced it.
        var first = tower.currentTowerLevel;
        // The cost comes from the level above: at level 0 it is the 150 of level 1, and after the
        // upgrade below it is the 200 of level 2.
        Assert.Equal(150, tower.GetCostForNextLevel());
        Assert.Same(tower.transform, first.transform.parent);
        Assert.Same(template.levels[0].levelData, first.levelData);

        Assert.True(tower.UpgradeTower());
        Assert.Equal(1, tower.currentLevel);
        Assert.Same(template.levels[1].levelData, tower.currentTowerLevel.levelData);
        Assert.Equal(200, tower.GetCostForNextLevel());
        // The old level object is looked at after a step, so it need not be gone the moment
        // UpgradeTower returns. A child count of 1 then shows that the new level did not pile up
        // beside the old one.
        m_Tw.Step();
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(1, tower.transform.childCount);

        Assert.True(tower.UpgradeTower());
        Assert.True(tower.isAtMaxLevel);
        Assert.False(tower.UpgradeTower());
        Assert.Equal(2, tower.currentLevel);

        // Two steps down lead from 2 to 0. The third is refused, and the level data must still be
        // that of level 0, not just the index.
        Assert.True(tower.DowngradeTower());
        Assert.True(tower.DowngradeTower());
        Assert.False(tower.DowngradeTower());
        Assert.Equal(0, tower.currentLevel);
        Assert.Same(template.levels[0].levelData, tower.currentTowerLevel.levelData);
    }

    /// <summary>
    /// The tower has levels 0 to 2. Below the top a request may go up, down, or to the level
    /// already held, and may skip a level, as 0 to 2 does. Targets 3 and -1 are refused. From level
    /// 2 even valid targets such as 0 are refused, and a refusal leaves the level unchanged.
    /// </summary>
    public static TheoryData<int, int, bool, int> Level_requests => new()
    {
        // from, to, accepted, level after
        { 1, 0, true, 0 },
        { 1, 1, true, 1 },
        { 0, 2, true, 2 },
        { 1, 3, false, 1 },
        { 1, -1, false, 1 },
        { 2, 0, false, 2 },
        { 2, 2, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Level_requests))]
    public void Requests_for_a_level_are_refused_out_of_range_and_at_the_top(int from, int to, bool accepted, int after)
    {
        LevelFixture.Build();
        var tower = Build(ThreeLevels());
        // A new tower stands at level 0, so this many single upgrades bring it to the starting
        // level of the row.
        for (var i = 0; i < from; i++)
            tower.UpgradeTower();

        Assert.Equal(accepted, tower.UpgradeTowerToLevel(to));
        Assert.Equal(after, tower.currentLevel);
    }

    /// <summary>
    /// The damage leaves 150 of 300, a share of one half. A next maximum of 400 gives 200 and 100
    /// gives 50, while 7 gives 3.5, which is rounded down to 3.
    /// </summary>
    [Theory]
    [InlineData(400, 200f)]
    [InlineData(100, 50f)]
    [InlineData(7, 3f)]
    public void A_level_change_keeps_the_share_of_health_rounded_down(int nextMaximum, float expected)
    {
        LevelFixture.Build();
        var tower = Build(Template("cannon", new(100, 50, 200), new(100, 50, 300), new(100, 50, nextMaximum)));
        // This upgrade happens at full health, so the share is 1 and 200 of 200 becomes 300 of
        // 300.
        tower.UpgradeTower();
        Assert.Equal(300f, tower.configuration.currentHealth);
        tower.TakeDamage(150f, Vector3.Zero, null);

        // Subscribed after the damage, so the list holds just what the second upgrade raises. It
        // must be a single event from 150 to the final value, with no passing jump to full health.
        var changes = new List<(float, float)>();
        tower.configuration.healthChanged += info => changes.Add((info.oldHealth, info.newHealth));
        tower.UpgradeTower();

        Assert.Equal(nextMaximum, tower.configuration.maxHealth);
        Assert.Equal(expected, tower.configuration.currentHealth);
        Assert.Equal(new[] { (150f, expected) }, changes);
    }

    [Fact]
    public void Any_change_to_level_zero_and_the_first_build_give_full_health()
    {
        LevelFixture.Build();
        var tower = Build(ThreeLevels());
        Assert.Equal(300f, tower.configuration.currentHealth);
        Assert.Equal(300f, tower.configuration.maxHealth);

        tower.UpgradeTower();
        // Level 1 has a maximum of 400, so 50 is left, a share of one eighth. Keeping that share
        // would give 37 of 300 at level 0; the expected 300 shows that going to level zero
        // restores full health instead.
        tower.TakeDamage(350f, Vector3.Zero, null);
        Assert.True(tower.UpgradeTowerToLevel(0));

        Assert.Equal(300f, tower.configuration.maxHealth);
        Assert.Equal(300f, tower.configuration.currentHealth);
    }

    [Fact]
    public void In_the_build_phase_a_sale_refunds_everything_paid_and_afterwards_the_live_levels_sell_value()
    {
        var level = LevelFixture.Build();
        var tower = Build(Template("cannon", new(100, 60), new(150, 90)));
        // Before the waves start the refund is the sum of the costs up to the given level, or up
        // to the current one without an argument: 100 at level 0, then 100 + 150 = 250. An index
        // of -1 gives an empty sum of 0, and 2 is past the last level and throws.
        Assert.Equal(100, tower.GetSellLevel());
        Assert.Equal(0, tower.GetSellLevel(-1));
        tower.UpgradeTower();
        Assert.Equal(250, tower.GetSellLevel());
        Assert.Equal(100, tower.GetSellLevel(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tower.GetSellLevel(2));

        level.manager.BuildingCompleted();

        // Once building is completed the argument no longer matters: even 5, which has no level,
        // gives the sell value of the current level. That is 90 at level 1 and 60 after the
        // downgrade.
        Assert.Equal(90, tower.GetSellLevel());
        Assert.Equal(90, tower.GetSellLevel(0));
        Assert.Equal(90, tower.GetSellLevel(5));
        tower.DowngradeTower();
        Assert.Equal(60, tower.GetSellLevel());
    }

    [Fact]
    public void A_tower_built_in_the_build_phase_works_only_while_waves_run()
    {
        var level = LevelFixture.Build();
        var tower = Build(ThreeLevels());
        // One probe serves the whole test because the tower never changes level here; an upgrade
        // would replace the level object it belongs to.
        var probe = tower.Probe();
        m_Tw.Step(3);
        Assert.False(probe.enabled);
        Assert.Equal(0, probe.frames);

        level.manager.BuildingCompleted();
        m_Tw.Step(3);
        Assert.True(probe.enabled);
        Assert.Equal(3, probe.frames);

        // With spawning finished the level is won at once, which must switch the affector off
        // again. The frame count staying at 3 shows that it really stopped running.
        level.waves.FinishSpawning();
        Assert.Equal(LevelState.Win, level.manager.levelState);
        m_Tw.Step(3);
        Assert.False(probe.enabled);
        Assert.Equal(3, probe.frames);
    }

    [Fact]
    public void A_tower_built_or_upgraded_while_waves_run_works_at_once()
    {
        var level = LevelFixture.Build();
        level.manager.BuildingCompleted();
        var tower = Build(ThreeLevels());
        Assert.True(tower.Probe().enabled);

        level.waves.FinishSpawning();
        Assert.Equal(LevelState.Win, level.manager.levelState);
        // The upgrade comes after the win, so the new level object has to start switched off.
        // Probe is called again because the earlier one went with the replaced level.
        tower.UpgradeTower();
        Assert.False(tower.Probe().enabled);
    }

    [Fact]
    public void Each_new_level_hands_its_affectors_the_towers_alignment_and_enemy_layers()
    {
        LevelFixture.Build();
        var tower = Build(ThreeLevels());
        tower.UpgradeTower();
        var probe = tower.Probe();

        // The probe belongs to the level made by the upgrade, so one initialization means the new
        // level was set up once, not twice. The mask is a single layer bit, 1 << 8 = 256, and the
        // level itself must carry the same one.
        Assert.Equal(1, probe.initializations);
        Assert.Same(s_Player, probe.alignment);
        Assert.Equal(1 << 8, probe.enemyMask);
        Assert.Equal(1 << 8, tower.currentTowerLevel.mask);
    }

    [Fact]
    public void A_tower_stands_centred_on_its_cells_turned_like_its_area_and_takes_those_cells()
    {
        LevelFixture.Build();
        // A quarter turn and an offset origin make a tower that ignores its area's rotation or
        // position fail the checks below.
        var turn = Quaternion.CreateFromAxisAngle(Axes.up, FloatMath.PI / 2f);
        var grid = PlacementFixtures.Grid(4, 4, position: new Vector3(10f, 0f, 0f), rotation: turn);
        var cell = new IntVector2(1, 2);

        var tower = Build(ThreeLevels(), grid, cell);

        Assert.Equal(cell, tower.gridPosition);
        Assert.Same(grid, tower.placementArea);
        PlacementFixtures.Near(grid.GridToWorld(cell, tower.dimensions), tower.transform.position);
        // The dot product of two unit quaternions is 1 when they are the same rotation, so this
        // compares with a small tolerance.
        Assert.True(Quaternion.Dot(turn, tower.transform.rotation) > 0.9999f);
        // The footprint is two cells by one: from (1, 2) it covers (1, 2) and (2, 2), and (3, 2)
        // stays free.
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(cell, IntVector2.one));
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(new IntVector2(2, 2), IntVector2.one));
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(3, 2), IntVector2.one));
    }

    [Fact]
    public void Selling_frees_exactly_the_towers_cells_raises_removed_once_and_destroys_it()
    {
        LevelFixture.Build();
        var grid = PlacementFixtures.Grid(4, 4);
        // The neighbour covers (0, 0) and (1, 0), right up against the sold tower, so freeing too
        // many cells would show.
        var neighbour = Build(ThreeLevels(), grid, new IntVector2(0, 0));
        var tower = Build(ThreeLevels(), grid, new IntVector2(2, 0));
        var removed = 0;
        tower.removed += _ => removed++;

        tower.Sell();
        // A repeated sale must do nothing: removed is raised once in total.
        tower.Sell();

        Assert.Equal(1, removed);
        Assert.Equal(0f, tower.configuration.currentHealth);
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(2, 0), new IntVector2(2, 1)));
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(new IntVector2(0, 0), IntVector2.one));
        m_Tw.Step();
        Assert.False(EngineObject.IsAlive(tower.sceneObject));
        Assert.True(EngineObject.IsAlive(neighbour));
    }

    [Fact]
    public void A_tower_killed_in_combat_dies_then_leaves_its_cells()
    {
        LevelFixture.Build();
        var grid = PlacementFixtures.Grid(4, 4);
        var tower = Build(ThreeLevels(), grid, new IntVector2(1, 1));
        var seen = new List<string>();
        tower.died += _ => seen.Add("died");
        // The grid is asked while the event is being raised. The cells are still taken at that
        // point and become free by the time KillTower returns, so a handler of removed cannot yet
        // place something there.
        tower.removed += _ => seen.Add($"removed, cells {grid.Fits(new IntVector2(1, 1), IntVector2.one)}");

        tower.KillTower();
        tower.KillTower();

        Assert.Equal(new[] { "died", "removed, cells Overlaps" }, seen);
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(1, 1), new IntVector2(2, 1)));
    }

    [Fact]
    public void A_standing_tower_reads_still_and_a_placement_after_a_long_stand_shows_its_move_for_one_step()
    {
        LevelFixture.Build();
        var grid = PlacementFixtures.Grid(4, 4);
        var tower = Build(ThreeLevels(), grid, new IntVector2(0, 0));
        m_Tw.PhysicsStep(10);
        Assert.Equal(Vector3.Zero, tower.velocity);

        var from = tower.transform.position;
        // Placing the tower again moves it by two cells. Its velocity must be that distance over
        // one fixed step, not spread over the ten steps it stood still, and must fall back to zero
        // a step later.
        tower.Initialize(grid, new IntVector2(2, 0));
        var to = tower.transform.position;
        m_Tw.PhysicsStep();
        Assert.Equal((to - from) / Clock.fixedDeltaTime, tower.velocity);
        m_Tw.PhysicsStep();
        Assert.Equal(Vector3.Zero, tower.velocity);
    }

    [Fact]
    public void A_tower_placed_without_an_area_can_still_be_removed()
    {
        LevelFixture.Build();
        // No grid is passed, so Remove has no cells to give back and must still destroy the tower.
        var tower = Build(ThreeLevels());

        tower.Remove();
        m_Tw.Step();

        Assert.False(EngineObject.IsAlive(tower));
    }

    [Fact]
    public void A_template_reads_its_price_and_ghost_from_level_zero()
    {
        var template = ThreeLevels();
        template.levels[0].towerGhostPrefab = SceneObject.CreateTemplate("ghost").AddComponent<TowerDefense.UI.HUD.TowerPlacementGhost>();

        Assert.Equal(100, template.purchaseCost);
        Assert.Same(template.levels[0].towerGhostPrefab, template.towerGhostPrefab);
        // The template itself has never been placed, so it has no current level; price and ghost
        // must therefore come from its level list.
        Assert.Null(template.currentTowerLevel);
    }

    [Fact]
    public void Building_a_tower_outside_a_level_scene_is_refused_clearly()
    {
        // LevelFixture.Build is left out on purpose here. The message has to name the tower, taken
        // from the template.
        var error = Assert.Throws<InvalidOperationException>(() => Build(ThreeLevels()));
        Assert.Equal("The tower 'cannon' needs a level manager in the scene.", error.Message);
    }
}
