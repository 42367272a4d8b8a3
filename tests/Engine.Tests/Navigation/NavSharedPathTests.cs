using System.Numerics;
using Bastionfall.Engine.Navigation;
using Xunit;
using static Bastionfall.Engine.Tests.Navigation.NavFixture;

namespace Bastionfall.Engine.Tests.Navigation;

public sealed class NavSharedPathTests : IDisposable
{
    readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>Steps until the agent has its path; the frames it waited and the planning work they took.</summary>
    (int frames, long work) Plan(NavigationWorld nav, NavAgent a, Vector3 to)
    {
        a.SetDestination(to);
        var frames = 0;
        long work = 0;
        for (; frames < 1000 && a.pathPending; frames++)
        {
            m_T.Step();
            work += nav.lastFrameWork;
        }
        Assert.True(a.hasPath);
        return (frames, work);
    }

    [Fact]
    public void Agents_leaving_one_cell_for_another_share_a_search_and_get_the_path_and_the_wait_a_search_gives()
    {
        // A wall with a gap makes the search work for its answer, over several frames of a small budget.
        var nav = Field(m_T.world, 30f, 30f, 0.5f, 0f, d => d.CutRectangle(new Vector2(14f, 0f), new Vector2(16f, 26f)));
        nav.workBudgetPerFrame = 60;
        var from = V(3.1f, 5.2f);
        var to = V(27.3f, 4.6f);
        // The grid's connectivity is labelled once, by whichever request comes first; here, before both.
        Assert.True(nav.AreConnected(from, to, NavAreas.k_All));
        var searched = Plan(nav, Agent(from), to);
        Assert.True(searched.frames > 5);
        Assert.Equal(0, nav.sharedPaths);

        // The same request again: no search, yet the same budget charged and the same frames waited.
        var again = Agent(from);
        var shared = Plan(nav, again, to);
        Assert.Equal(searched.frames, shared.frames);
        // Work counts cell visits in eighths of the running total, so it may round one apart.
        Assert.InRange(shared.work, searched.work - 1, searched.work + 1);
        Assert.Equal(1, nav.sharedPaths);

        // Another start in the same cell shares the cells' chain; its pulled path is its own.
        var near = from + V(0.2f, 0.1f);
        var second = Agent(near);
        Plan(nav, second, to);
        Assert.Equal(2, nav.sharedPaths);
        var direct = new NavPath();
        nav.CalculatePath(near, to, NavAreas.k_All, direct);
        Assert.Equal(direct.corners.ToArray(), second.path.corners.ToArray());

        // A change anywhere drops what was kept: the next one searches, round the new block too.
        Obstacle(V(20f, 10f), new Vector3(1f, 2f, 1f));
        m_T.Step();
        var third = Agent(from);
        Plan(nav, third, to);
        Assert.Equal(2, nav.sharedPaths);
        nav.CalculatePath(from, to, NavAreas.k_All, direct);
        Assert.Equal(direct.corners.ToArray(), third.path.corners.ToArray());
    }
}
