/*
 * Walks agents over the navigation ground and checks which node they head for, where they aim and
 * how they finish. Nodes are built from the end of the path backwards, because each one takes its
 * successors when it is made, and are activated once complete. Entering the trigger of the node an
 * agent is heading for moves it on to the next, and a node without a successor ends the path.
 * StepUntil drives the longer walks and calls the test's lambda after each step.
 */
using System.Numerics;
using Bastionfall.Engine;
using TowerDefense.Agents;
using TowerDefense.Nodes;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;

namespace Bastionfall.Game.Tests.Game.Agents;

public sealed class AgentWalkTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 11);

    public void Dispose() => m_Tw.Dispose();

    [Fact]
    public void An_agent_walks_the_nodes_and_stops_at_the_end_in_PathComplete()
    {
        Ground();
        var end = Node("end", new Vector3(10f, 0f, 0f)).Activate();
        var mid = Node("mid", new Vector3(0f, 0f, 4f), 2f, end);
        // The area is added while the node is still inactive, so the node is complete when it is
        // switched on.
        mid.Area(0.5f);
        mid.Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, mid);
        start.Area(0.5f);
        start.Activate();

        var agent = Spawn(Template(), start);
        var reached = new List<Node>();
        var headedFor = new List<string>();
        agent.destinationReached += n => reached.Add(n);
        Assert.Equal(Agent.State.OnCompletePath, agent.state);
        Assert.Same(start, agent.currentNode);

        // The path is about 21.5 units long, some 3.6 s at the default speed of 6, so 12 s leaves
        // plenty of room.
        Assert.True(m_Tw.StepUntil(() =>
        {
            // Notes a name only when it changes, turning one sample per step into the list of
            // nodes in order.
            if (headedFor.Count == 0 || headedFor[^1] != agent.currentNode.name)
                headedFor.Add(agent.currentNode.name);
            return reached.Count > 0;
        }, 12f));

        Assert.Equal(new[] { "start", "mid", "end" }, headedFor);
        // Passing the start and mid nodes raises nothing; destinationReached fires for the end
        // node alone.
        Assert.Same(end, Assert.Single(reached));
        Assert.Equal(Agent.State.PathComplete, agent.state);
        Assert.True(agent.navMeshNavMeshAgent.isStopped);
        // The trigger reaches 1 unit from the node's centre along each axis and the agent's ball
        // adds 0.3, so it stops near the edge and not at the centre.
        Assert.True(Vector3.Distance(agent.transform.position, end.transform.position) < 1.5f);

        var still = agent.transform.position;
        m_Tw.StepSeconds(1f);
        Assert.True(Vector3.Distance(still, agent.transform.position) < 0.2f, "a stopped agent stays put");
        Assert.Single(reached);
    }

    [Fact]
    public void An_agent_aims_at_a_point_of_the_next_nodes_area_at_the_nodes_height()
    {
        Ground();
        var end = Node("end", new Vector3(10f, 0f, 0f), 4f);
        end.Area(1.5f);
        end.Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, end).Activate();
        var agent = Spawn(Template(), start);

        // The agent spawns inside the start node's trigger, so it turns to the end node soon after
        // the first steps.
        Assert.True(m_Tw.StepUntil(() => agent.currentNode == end, 2f));

        var d = agent.destination;
        Assert.Equal(0f, d.Y);
        // The area has a half-width of 1.5 around (10, 0, 0), and the point in it is random, so
        // only the range can be checked.
        Assert.InRange(d.X, 8.5f, 11.5f);
        Assert.InRange(d.Z, -1.5f, 1.5f);
    }

    [Fact]
    public void Crossing_a_node_that_is_not_the_target_keeps_the_course()
    {
        Ground();
        var end = Node("end", new Vector3(10f, 0f, 0f)).Activate();
        var elsewhere = Node("elsewhere", new Vector3(0f, 0f, 15f)).Activate();
        // Sits on the straight line from start to end. If the agent obeyed its selector, the
        // current node would become "elsewhere".
        Node("decoy", new Vector3(0f, 0f, 0f), 3f, elsewhere).Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, end).Activate();

        var agent = Spawn(Template(), start);
        Node reached = null;
        agent.destinationReached += n => reached = n;
        var visited = new HashSet<Node>();

        Assert.True(m_Tw.StepUntil(() =>
        {
            visited.Add(agent.currentNode);
            return reached is not null;
        }, 10f));

        Assert.Same(end, reached);
        Assert.DoesNotContain(elsewhere, visited);
    }

    [Fact]
    public void Advancing_with_no_current_node_is_logged_and_goes_nowhere()
    {
        Ground();
        // Taken from the template without Spawn, so SetNode is not called and the agent has no
        // current node.
        var agent = Poolable(Template());
        agent.transform.position = Vector3.Zero;
        agent.Initialize();
        using var log = Log.Capture();

        agent.GetNextNode(null);

        Assert.True(log.Contains(LogLevel.Error, "Cannot find current node"));
        Assert.Equal(Agent.State.OnCompletePath, agent.state);
    }

    /// <summary>
    /// Needs global:: because this method hides the type's short name, and a plain Core would be
    /// looked up in the Bastionfall.Game.Tests.Core namespace first.
    /// </summary>
    static Agent Poolable(SceneObject template) => global::Core.Utilities.Poolable.TryGetPoolable<Agent>(template);

    [Fact]
    public void A_fresh_copy_waits_with_its_navigation_off_and_remembers_its_speed()
    {
        Ground();
        var agent = Poolable(Template(speed: 4.5f));

        Assert.False(agent.navMeshNavMeshAgent.enabled);
        Assert.Equal(4.5f, agent.originalMovementSpeed);

        // Changed before Initialize to show that the original speed was taken when the copy was
        // made and is not read again.
        agent.navMeshNavMeshAgent.speed = 1f;
        agent.Initialize();
        Assert.True(agent.navMeshNavMeshAgent.enabled);
        Assert.False(agent.navMeshNavMeshAgent.isStopped);
        Assert.Equal(4.5f, agent.originalMovementSpeed);
    }

    [Fact]
    public void The_velocity_is_the_navigation_agents()
    {
        Ground();
        var end = Node("end", new Vector3(10f, 0f, 0f)).Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, end).Activate();
        var agent = Spawn(Template(speed: 5f), start);

        // At an acceleration of 100 the speed of 5 is reached in about 0.05 s, and after 1 s most
        // of the 20 units still lie ahead, so the agent is at full speed.
        m_Tw.StepSeconds(1f);

        Assert.Equal(agent.navMeshNavMeshAgent.velocity, agent.velocity);
        Assert.Equal(5f, agent.velocity.Length(), 1);
    }
}
