using System.Numerics;
using Bastionfall.Engine;
using TowerDefense.Agents;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;

namespace Bastionfall.Game.Tests.Game.Agents;

public sealed class FlyingAgentTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 13);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>The agent's states in the order it went through them, each with the game time it began.</summary>
    static List<(Agent.State state, float at)> Run(GameTestWorld tw, Agent agent, Func<bool> also, float seconds)
    {
        var seen = new List<(Agent.State, float)> { (agent.state, Clock.time) };
        tw.StepUntil(() =>
        {
            if (agent.state != seen[^1].Item1)
                seen.Add((agent.state, Clock.time));
            also();
            return agent.state == Agent.State.PathComplete;
        }, seconds);
        return seen;
    }

    [Fact]
    public void A_blocked_flyer_walks_to_the_end_of_its_partial_path_then_flies_through_the_wall_and_navigates_again()
    {
        Ground();
        // A wall right across the ground through the world's origin: the way is blocked for good.
        Wall(-0.5f, -25f, 0.5f, 25f);
        var end = Node("end", new Vector3(10f, 0f, 0f)).Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, end).Activate();
        var agent = Spawn(Template(kind: typeof(FlyingAgent)), start);
        var nav = agent.navMeshNavMeshAgent;
        var wasInsideWall = false;
        var navOffWhilePushing = true;

        var seen = Run(m_Tw, agent, () =>
        {
            if (FloatMath.Abs(agent.transform.position.X) < 0.4f)
                wasInsideWall = true;
            if (agent.state == Agent.State.PushingThrough && nav.enabled)
                navOffWhilePushing = false;
            return false;
        }, 12f);

        Assert.Equal(new[]
        {
            Agent.State.OnCompletePath, Agent.State.OnPartialPath, Agent.State.PushingThrough,
            Agent.State.OnCompletePath, Agent.State.PathComplete,
        }, seen.Select(s => s.state));
        var pushing = seen[2];
        Assert.InRange(pushing.at, 0f, 3f);
        // It checks the line once its wait of 0.5 s is over: the line to the origin crosses the wall.
        Assert.InRange(seen[3].at - pushing.at, 0.5f - GameTestWorld.k_Frame - 1e-4f, 0.5f + GameTestWorld.k_Frame + 1e-4f);
        Assert.True(navOffWhilePushing);
        Assert.True(wasInsideWall, "it flew over the carved cells");
        Assert.True(nav.enabled);
        Assert.True(Vector3.Distance(agent.transform.position, end.transform.position) < 1.5f);
    }

    [Fact]
    public void A_flyer_whose_line_test_stays_clear_keeps_flying_to_the_end_of_its_path()
    {
        Ground();
        // The wall stands between the start and the origin, so the line from past it is never cut.
        Wall(-5.5f, -25f, -4.5f, 25f);
        var end = Node("end", new Vector3(10f, 0f, 0f)).Activate();
        var start = Node("start", new Vector3(-15f, 0f, 0f), 2f, end).Activate();
        var agent = Spawn(Template(kind: typeof(FlyingAgent)), start);

        var seen = Run(m_Tw, agent, () => false, 12f);

        Assert.Equal(new[]
        {
            Agent.State.OnCompletePath, Agent.State.OnPartialPath, Agent.State.PushingThrough, Agent.State.PathComplete,
        }, seen.Select(s => s.state));
        Assert.False(agent.navMeshNavMeshAgent.enabled, "it never went back to navigating");
        Assert.True(Vector3.Distance(agent.transform.position, end.transform.position) < 1.5f);
        // Flying is straight at the aimed point, at the navigation speed.
        Assert.InRange(seen[3].at - seen[2].at, 14f / 6f - 0.3f, 16f / 6f + 0.3f);
    }

    [Fact]
    public void A_flyer_whose_way_opens_before_it_reaches_the_block_walks_on_without_flying()
    {
        Ground();
        var wall = Wall(-0.5f, -25f, 0.5f, 25f);
        var end = Node("end", new Vector3(10f, 0f, 0f)).Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, end).Activate();
        var agent = Spawn(Template(kind: typeof(FlyingAgent)), start);
        Assert.True(m_Tw.StepUntil(() => agent.state == Agent.State.OnPartialPath, 2f));

        EngineObject.Destroy(wall.sceneObject);
        var seen = Run(m_Tw, agent, () => false, 12f);

        Assert.Equal(new[] { Agent.State.OnPartialPath, Agent.State.OnCompletePath, Agent.State.PathComplete },
            seen.Select(s => s.state));
        Assert.True(agent.navMeshNavMeshAgent.enabled);
    }
    [Theory]
    // thickness of the wall along the way, flyer speed: walls thicker than a half-second hop too
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(2f, 4f)]
    [InlineData(4f, 4f)]
    [InlineData(8f, 6f)]
    [InlineData(12f, 2f)]
    public void A_flyer_gets_over_a_wall_of_any_thickness_at_any_speed(float thickness, float speed)
    {
        Ground();
        Wall(-thickness / 2f, -25f, thickness / 2f, 25f);
        var end = Node("end", new Vector3(10f, 0f, 0f)).Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, end).Activate();
        var agent = Spawn(Template(kind: typeof(FlyingAgent), speed: speed), start);

        // The way is 20 units; flying straight it takes 20 / speed seconds and some.
        var seen = Run(m_Tw, agent, () => false, 20f / speed + 10f);

        Assert.Equal(Agent.State.PathComplete, seen[^1].state);
        Assert.True(Vector3.Distance(agent.transform.position, end.transform.position) < 1.5f);
    }
    [Fact]
    public void A_flyer_whose_end_stands_inside_the_blockage_flies_all_the_way_there()
    {
        Ground();
        // Towers cover everything from the middle on, the end included: there is nowhere to land.
        Wall(-1f, -25f, 25f, 25f);
        var end = Node("end", new Vector3(10f, 0f, 0f)).Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, end).Activate();
        var agent = Spawn(Template(kind: typeof(FlyingAgent), speed: 3f), start);

        var seen = Run(m_Tw, agent, () => false, 20f);

        Assert.Equal(Agent.State.PathComplete, seen[^1].state);
        Assert.True(Vector3.Distance(agent.transform.position, end.transform.position) < 1.5f);
    }
}
