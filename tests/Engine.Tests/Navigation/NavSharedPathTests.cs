using System.Numerics;
using Bastionfall.Engine.Navigation;
using Xunit;
using static Bastionfall.Engine.Tests.Navigation.NavFixture;

namespace Bastionfall.Engine.Tests.Navigation;

public sealed class NavSharedPathTests : IDisposable
{
    readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>Steps until the agent has its path; the planning work those frames took.</summary>
    long Plan(NavigationWorld nav, NavAgent a, Vector3 to)
    {
        a.SetDestination(to);
        long work = 0;
        for (var i = 0; i < 100 && a.pathPending; i++)
        {
            m_T.Step();
            work += nav.lastFrameWork;
        }
        Assert.True(a.hasPath);
        return work;
    }

    [Fact]
    public void Agents_leaving_one_cell_for_another_share_a_search_and_get_the_path_a_search_gives()
    {
        // A wall with a gap makes the search work for its answer.
        var nav = Field(m_T.world, 30f, 30f, 0.5f, 0f, d => d.CutRectangle(new Vector2(14f, 0f), new Vector2(16f, 26f)));
        var from = V(3.1f, 5.2f);
        var to = V(27.3f, 4.6f);
        var first = Agent(from);
        var searched = Plan(nav, first, to);

        // Another start in the same cell: the cells' chain is shared, the pulled path is its own.
        var second = Agent(from + V(0.2f, 0.1f));
        var shared = Plan(nav, second, to);
        Assert.True(shared * 4 < searched, $"shared {shared}, searched {searched}");
        var direct = new NavPath();
        nav.CalculatePath(from + V(0.2f, 0.1f), to, NavAreas.k_All, direct);
        Assert.Equal(direct.corners.ToArray(), second.path.corners.ToArray());

        // A change anywhere drops what was kept: the next one searches, round the new block too.
        Obstacle(V(20f, 10f), new Vector3(1f, 2f, 1f));
        m_T.Step();
        var third = Agent(from);
        Assert.True(Plan(nav, third, to) * 2 > searched);
        nav.CalculatePath(from, to, NavAreas.k_All, direct);
        Assert.Equal(direct.corners.ToArray(), third.path.corners.ToArray());
    }
}
