/*
 * These tests move agents through their transforms and read from the first path corner, where a
 * plan begins, whether the world planned again. Each test builds a field, sends its agents toward
 * x 28 and steps the world so that they are under way. It then changes a transform and steps once
 * more, since the move is taken up during a step. The world belongs to the test instance and is
 * released by Dispose.
 */
using System.Numerics;
using Bastionfall.Engine.Navigation;
using Xunit;
using static Bastionfall.Engine.Tests.Navigation.NavFixture;

namespace Bastionfall.Engine.Tests.Navigation;

/// <summary>
/// Navigation hears of an agent's moves from its transform rather than by looking at every agent
/// each frame; whatever way game code moves an agent, it must still be placed and planned again.
/// </summary>
public sealed class NavMovedByGameTests : IDisposable
{
    readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    [Theory]
    [InlineData("own position", true)]
    [InlineData("own turn", false)]
    [InlineData("parent", true)]
    [InlineData("parent's parent", true)]
    [InlineData("new parent", true)]
    public void An_agent_moved_through_its_hierarchy_plans_again_from_where_it_was_put(string move, bool plansAgain)
    {
        Field(m_T.world, 30f, 30f);
        var top = new SceneObject("Top");
        var holder = new SceneObject("Holder");
        holder.transform.SetParent(top.transform);
        var other = new SceneObject("Other");
        other.transform.position = new Vector3(0f, 0f, 12f);
        var a = Agent(V(2f, 2f));
        // Holder and top both stand at the origin here, so the agent's local position equals its
        // world position. The new parent case depends on that.
        a.transform.SetParent(holder.transform);
        a.SetDestination(V(28f, 2f));
        // Walking first takes the agent away from (2, 2). A needless new plan would then begin at
        // another point, and the own turn case could notice it.
        m_T.StepSeconds(0.5f);
        var start = a.path[0];

        var shift = new Vector3(0f, 0f, 12f);
        switch (move)
        {
            case "own position":
                a.transform.position += shift;
                break;
            case "own turn":
                a.transform.rotation = MathUtil.Euler(0f, 120f, 0f);
                break;
            case "parent":
                holder.transform.position += shift;
                break;
            case "parent's parent":
                top.transform.position += shift;
                break;
            case "new parent":
                // The local position is kept and read under the other parent, so z 2 becomes 14.
                // That is the same shift of 12 as in the other moving cases.
                a.transform.SetParent(other.transform, worldPositionStays: false);
                break;
        }
        var put = a.transform.position;
        m_T.Step();

        Assert.True(a.hasPath);
        if (plansAgain)
        {
            Assert.Equal(put.X, a.path[0].X, 1);
            Assert.Equal(put.Z, a.path[0].Z, 1);
            Assert.True(StepUntil(m_T, () => !a.hasPath, 10f));
            Assert.Equal(V(28f, 2f), a.transform.position);
        }
        else
        {
            Assert.Equal(start, a.path[0]);
        }
    }

    [Fact]
    public void A_move_made_while_the_agent_left_its_transform_alone_is_taken_up_when_it_follows_again()
    {
        Field(m_T.world, 30f, 30f);
        var a = Agent(V(2f, 2f));
        a.SetDestination(V(28f, 2f));
        m_T.StepSeconds(0.5f);

        a.updatePosition = false;
        a.updateRotation = false;
        a.transform.position = V(6f, 14f);
        m_T.StepSeconds(0.25f);
        // While updatePosition is off, the move to z 14 is not followed, so the path still begins
        // at z 2.
        Assert.Equal(2f, a.path[0].Z, 1);

        a.updatePosition = true;
        m_T.Step();
        Assert.Equal(6f, a.path[0].X, 1);
        Assert.Equal(14f, a.path[0].Z, 1);
    }

    [Fact]
    public void Every_agent_on_a_moved_object_hears_of_it_also_after_one_of_them_left()
    {
        Field(m_T.world, 30f, 30f);
        var first = Agent(V(2f, 2f));
        // Three agents share one scene object, so a single transform change has to reach several
        // listeners.
        var second = first.sceneObject.AddComponent<NavAgent>();
        var third = first.sceneObject.AddComponent<NavAgent>();
        foreach (var a in new[] { first, second, third })
        {
            a.speed = 4f;
            a.acceleration = 50f;
            a.SetDestination(V(28f, 2f));
        }
        m_T.StepSeconds(0.5f);

        // The middle agent is the one to leave, with neighbours on both sides that must go on
        // hearing of moves.
        second.enabled = false;
        first.transform.position = V(6f, 14f);
        m_T.Step();
        foreach (var a in new[] { first, third })
        {
            Assert.Equal(6f, a.path[0].X, 1);
            Assert.Equal(14f, a.path[0].Z, 1);
        }

        // Back on, it is placed where the object stands now and hears of the next move too.
        second.enabled = true;
        second.SetDestination(V(28f, 2f));
        first.transform.position = V(20f, 20f);
        m_T.Step();
        foreach (var a in new[] { first, second, third })
        {
            Assert.Equal(20f, a.path[0].X, 1);
            Assert.Equal(20f, a.path[0].Z, 1);
        }
    }
}
