/*
 * Runs the navigation test scene and reads its state from the world's summary at 4.5, 10 and 40
 * seconds. A second test loads another scene over it to see that the grid, the agents and the
 * summary entry go.
 */
using Bastionfall.Content.Scenes;
using Bastionfall.Engine.Navigation;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

public sealed class NavigationTestSceneTests : IDisposable
{
    readonly GameTestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    (int complete, int partial, int atGoal) Summary()
    {
        var s = m_T.world.summary;
        // Collect has to come before Get, so that the counts belong to the present moment.
        s.Collect();
        return ((int)s.Get("agentsOnCompletePath"), (int)s.Get("agentsOnPartialPath"), (int)s.Get("agentsAtGoal"));
    }

    [Fact]
    public void The_wall_holds_the_walkers_at_ten_seconds_and_all_reach_the_goal_by_forty()
    {
        SceneCatalog.RegisterAll(m_T.world);
        m_T.world.scenes.LoadNow(NavigationTestScene.k_Name);

        m_T.StepSeconds(4.5f);
        Assert.Equal((12, 0, 0), Summary());

        m_T.StepSeconds(5.5f);
        Assert.Equal((0, 12, 0), Summary());
        var wall = NavigationWorld.Of(m_T.world).obstacles[0];
        Assert.True(wall.isCarving);

        m_T.StepSeconds(30f);
        // The counts overlap: the 12 walkers at the goal are still on complete paths.
        Assert.Equal((12, 0, 12), Summary());
        Assert.False(wall.isCarving);
        Assert.Equal(0, NavigationWorld.Of(m_T.world).pendingCount);
    }

    [Fact]
    public void Leaving_the_scene_drops_its_grid_and_its_report()
    {
        SceneCatalog.RegisterAll(m_T.world);
        m_T.world.scenes.LoadNow(NavigationTestScene.k_Name);
        m_T.Step();
        m_T.world.scenes.LoadNow(ShowcaseScene.k_Name);

        var nav = NavigationWorld.Of(m_T.world);
        Assert.Null(nav.grid);
        Assert.Equal(0, nav.agents.count);
        m_T.world.summary.Collect();
        // Read directly, because Summary() casts to int and cannot take the null expected here.
        Assert.Null(m_T.world.summary.Get("agentsAtGoal"));
    }
}
