/*
 * These tests follow agents as they walk and check that speed, heading, distance left, height and
 * path state belong to the right agent at each stage. They cover agents leaving and returning,
 * settings changed under way, listeners, parents with their own rotation and ground of different
 * heights. Most of them step the world frame by frame and compare either with values worked out
 * from the field or with a reference agent at the root. Loops over frames have an upper bound, so
 * a walk that never ends fails an assertion instead of hanging.
 */
using System.Numerics;
using Xunit;
using Bastionfall.Engine.Navigation;
using static Bastionfall.Engine.Tests.Navigation.NavFixture;

namespace Bastionfall.Engine.Tests.Navigation;

/// <summary>The world keeps each agent's walking state apart from the agent; these check it stays the agent's own.</summary>
public sealed class NavWalkerTests : IDisposable
{
    readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    [Fact]
    public void Agents_keep_their_own_walk_when_another_leaves_and_comes_back()
    {
        Field(m_T.world, 30f, 30f);
        var goals = new[] { V(28f, 2f), V(2f, 28f), V(28f, 28f), V(15f, 2f) };
        var walkers = new NavAgent[goals.Length];
        for (var i = 0; i < goals.Length; i++)
        {
            // Starts, goals and speeds (2 to 5) all differ, so state that ends up with the wrong
            // agent shows in the checks below.
            walkers[i] = Agent(V(2f + i, 2f + i), speed: 2f + i);
            walkers[i].SetDestination(goals[i]);
        }
        m_T.StepSeconds(1f);

        // The first leaves: the last one's state moves into its place in the world's arrays.
        var left = walkers[0].transform.position;
        walkers[0].enabled = false;
        // A disabled agent has no walk to report: its velocity is zero, its distance left infinite
        // and its next position the place where it stood.
        Assert.Equal(Vector3.Zero, walkers[0].velocity);
        Assert.Equal(float.PositiveInfinity, walkers[0].remainingDistance);
        Assert.Equal(left, walkers[0].nextPosition);
        for (var i = 1; i < walkers.Length; i++)
        {
            var a = walkers[i];
            Assert.True(a.hasPath);
            Assert.Equal(a.speed, a.velocity.Length(), 3);
            // Heading for its own goal, and the distance left is its own.
            Assert.True(Vector3.Dot(Vector3.Normalize(a.velocity), Vector3.Normalize(goals[i] - a.transform.position)) > 0.99f);
            // The field is open and the path straight, so the distance left equals the flat
            // distance to the goal.
            Assert.Equal(FlatDistance(a.transform.position, goals[i]), a.remainingDistance, 3);
        }
        m_T.StepSeconds(0.5f);
        Assert.Equal(left, walkers[0].transform.position);

        walkers[0].enabled = true;
        Assert.Equal(left, walkers[0].transform.position);
        // The destination is given again after the agent returns, since its earlier walk ended
        // when it was disabled.
        walkers[0].SetDestination(goals[0]);
        // Both flags are needed. Just after SetDestination an agent may have no path yet only
        // because its request is still pending.
        Assert.True(StepUntil(m_T, () => walkers.All(a => !a.hasPath && !a.pathPending), 20f));
        for (var i = 0; i < walkers.Length; i++)
            Assert.Equal(goals[i], walkers[i].transform.position);
    }

    public static TheoryData<string> Settings => new() { "stoppingDistance", "updatePosition", "baseOffset", "autoBraking" };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_changed_while_walking_takes_effect_at_once(string setting)
    {
        Field(m_T.world, 40f, 10f);
        var a = Agent(V(2f, 5f), speed: 4f);
        // At 2 units per second squared the agent has reached only about half its top speed after
        // the first second. The settings are thus changed in the middle of speeding up.
        a.acceleration = 2f;
        a.SetDestination(V(30f, 5f));
        m_T.StepSeconds(1f);
        var before = a.transform.position;
        switch (setting)
        {
            case "stoppingDistance":
                // About 27 units are left, well within 100. The agent has to stop within one step,
                // without slowing down first, and still keep its path.
                a.stoppingDistance = 100f;
                m_T.Step();
                Assert.Equal(0f, a.velocity.Length());
                Assert.True(a.hasPath);
                break;
            case "updatePosition":
                a.updatePosition = false;
                m_T.StepSeconds(0.5f);
                Assert.Equal(before, a.transform.position);
                // The simulated position goes on without the transform. Speeding up from about 2
                // to 3 it covers roughly 1.25 in half a second, clearly more than the 0.5 asked
                // for.
                Assert.True(a.nextPosition.X > before.X + 0.5f);
                break;
            case "baseOffset":
                a.baseOffset = 1.5f;
                m_T.Step();
                Assert.Equal(1.5f, a.transform.position.Y, 4);
                break;
            case "autoBraking":
                // Without braking it keeps its top speed up to the very end.
                a.autoBraking = false;
                Assert.True(StepUntil(m_T, () => a.remainingDistance < 0.2f, 20f));
                // Top speed so close to the goal shows that the agent did not slow down. The wide
                // limit of 20 seconds only guards against a walk that never arrives.
                Assert.Equal(4f, a.velocity.Length(), 2);
                break;
        }
    }

    sealed class Recorder : INavAgentListener
    {
        public int heard;

        public void NavAgentChanged(NavAgent agent) => heard++;
    }

    /// <summary>
    /// A tuple compares by value, so two snapshots differ as soon as one of the four parts does.
    /// </summary>
    static (bool, bool, NavPathStatus, bool) StateOf(NavAgent a) => (a.hasPath, a.pathPending, a.pathStatus, a.isOnGrid);

    [Fact]
    public void A_listener_hears_of_every_change_of_path_state()
    {
        var nav = Field(m_T.world, 20f, 10f);
        // A small budget can spread a plan over several frames. Its end is then a change made
        // inside Step, not by a call on the agent.
        nav.workBudgetPerFrame = 30;
        var a = Agent(V(2f, 5f), speed: 6f);
        var r = new Recorder();
        a.Listen(r);
        var last = StateOf(a);
        var changes = 0;

        // Runs one action and demands at least one notification if the state differs afterwards.
        // Extra notifications without a change are allowed. The snapshot is carried over from call
        // to call, so changes have to be made through this function to be judged correctly.
        void Check(Action act)
        {
            var heard = r.heard;
            act();
            var now = StateOf(a);
            if (now != last)
            {
                changes++;
                Assert.True(r.heard > heard, $"{last} became {now} unheard");
            }
            last = now;
        }

        Check(() => a.SetDestination(V(18f, 5f)));
        for (var i = 0; i < 300; i++)
            Check(() => m_T.Step());
        // A wall closes the way: the next plan is partial.
        Check(() => Obstacle(V(10f, 5f), new Vector3(1f, 2f, 12f)));
        // The agent stands near x 18 and the wall at x 10 covers the whole depth, so the way back
        // to x 2 is closed.
        Check(() => a.SetDestination(V(2f, 5f)));
        for (var i = 0; i < 300; i++)
            Check(() => m_T.Step());
        Assert.Equal(NavPathStatus.Partial, a.pathStatus);
        Check(() => a.enabled = false);
        Check(() => a.enabled = true);
        Check(() => a.Warp(V(15f, 5f)));
        Check(() => a.SetDestination(V(18f, 5f)));
        Check(() => a.ResetPath());
        Check(() => nav.Clear());
        // Without this count the test would also pass if the actions changed nothing at all.
        Assert.True(changes >= 8, $"only {changes} changes were tried");
    }

    [Fact]
    public void An_agent_under_a_moved_turned_parent_walks_and_turns_as_one_at_the_root_does()
    {
        // A pond in the way, so the walk bends and the turns happen under way.
        Field(m_T.world, 30f, 30f, shape: d => d.CutRectangle(new Vector2(10f, 4f), new Vector2(14f, 20f)));
        var root = Agent(V(4f, 10f));
        var holder = new SceneObject("Holder");
        holder.transform.position = new Vector3(3f, 0.5f, -2f);
        holder.transform.rotation = MathUtil.Euler(0f, 70f, 0f);
        var child = Agent(V(4f, 10f));
        // Reparenting keeps the world position by default, so both agents start at the same point
        // although their local values differ.
        child.transform.SetParent(holder.transform);
        foreach (var a in new[] { root, child })
        {
            // A limited turning speed spreads each turn over many frames, so the rotations are
            // compared while still in progress.
            a.angularSpeed = 120f;
            a.SetDestination(V(24f, 12f));
        }

        var turned = 0f;
        for (var f = 0; f < 600 && (root.hasPath || root.pathPending); f++)
        {
            m_T.Step();
            Near.Equal(root.transform.position, child.transform.position, 1e-3f);
            Near.Same(root.transform.rotation, child.transform.rotation, 1e-5f);
            // The largest angle from the unturned pose is kept, because the final rotation alone
            // would not show how far the agent turned on the way.
            turned = FloatMath.Max(turned, MathUtil.Angle(Quaternion.Identity, root.transform.rotation));
        }
        Assert.False(root.hasPath);
        Assert.Equal(V(24f, 12f), root.transform.position);
        Assert.True(turned > 45f);
        // Standing still: nothing more is written into either transform.
        var version = child.transform.version;
        m_T.StepSeconds(0.5f);
        Assert.Equal(version, child.transform.version);
    }

    [Fact]
    public void Agents_under_different_parents_in_turn_each_walk_as_one_at_the_root_does()
    {
        // The walk keeps one parent's rotation at a time: neighbours in the agent list under other
        // parents, and one under the first parent again, must each still get their own.
        Field(m_T.world, 30f, 30f, shape: d => d.CutRectangle(new Vector2(10f, 4f), new Vector2(14f, 20f)));
        var root = Agent(V(4f, 10f));
        var holders = new SceneObject[3];
        for (var h = 0; h < holders.Length; h++)
        {
            holders[h] = new SceneObject("Holder");
            holders[h].transform.position = new Vector3(h - 1f, 0.25f * h, 2f * h);
            // The three parents are turned by 70, 15 and -40 degrees, so a rotation taken from the
            // wrong one would show.
            holders[h].transform.rotation = MathUtil.Euler(0f, 70f - 55f * h, 0f);
        }
        var children = new NavAgent[4];
        for (var i = 0; i < children.Length; i++)
        {
            children[i] = Agent(V(4f, 10f));
            // Children 0 to 3 get holders 0, 1, 2 and 0. The last child comes back to the first
            // parent after two others have been used.
            children[i].transform.SetParent(holders[i % holders.Length].transform);
        }
        foreach (var a in children.Prepend(root))
        {
            a.angularSpeed = 120f;
            a.SetDestination(V(24f, 12f));
        }

        var turned = 0f;
        for (var f = 0; f < 600 && (root.hasPath || root.pathPending); f++)
        {
            m_T.Step();
            foreach (var a in children)
            {
                Near.Equal(root.transform.position, a.transform.position, 1e-3f);
                Near.Same(root.transform.rotation, a.transform.rotation, 1e-5f);
            }
            turned = FloatMath.Max(turned, MathUtil.Angle(Quaternion.Identity, root.transform.rotation));
        }
        // Guards against an empty success: an agent that hardly turned would match whatever parent
        // rotation was used.
        Assert.True(turned > 45f);
        Assert.False(root.hasPath);
        Assert.Equal(V(24f, 12f), root.transform.position);
    }

    [Fact]
    public void A_walker_stands_at_the_height_of_the_cell_under_it_all_the_way()
    {
        // The ground is 0 up to x 8, then 0.75 up to 12, then 1.5 on a strip 0.6 wide, and 0 again
        // beyond it.
        var nav = Field(m_T.world, 30f, 10f, shape: d => d
            .AddRectangle(new Vector2(8f, 0f), new Vector2(12f, 10f), height: 0.75f)
            .AddRectangle(new Vector2(12f, 0f), new Vector2(12.6f, 10f), height: 1.5f));
        var a = Agent(V(2f, 5f));
        a.baseOffset = 0.25f;
        a.SetDestination(V(28f, 5f));
        var heights = new HashSet<float>();
        for (var f = 0; f < 900 && (a.hasPath || a.pathPending); f++)
        {
            m_T.Step();
            var p = a.transform.position;
            // Compared without a tolerance: the height is the cell's own plus the base offset, not
            // a blend between neighbouring cells.
            Assert.Equal(nav.grid.HeightAt(p) + 0.25f, p.Y);
            heights.Add(p.Y - 0.25f);
        }
        // Equal sets mean that the narrow strip was not skipped and that no height in between
        // appeared. The exact comparison works because these values and the offset have exact
        // float forms.
        Assert.Equal(new HashSet<float> { 0f, 0.75f, 1.5f }, heights);

        // A new grid under it with other heights: it stands on the new ground.
        Field(m_T.world, 30f, 10f, shape: d => d.AddRectangle(new Vector2(20f, 0f), new Vector2(30f, 10f), height: 2f));
        // The agent had arrived at x 28, which is raised ground on the new grid. It has to rise to
        // 2 + 0.25 without being moved or given a destination.
        m_T.Step();
        Assert.Equal(2.25f, a.transform.position.Y);
        Assert.True(a.Warp(V(27.9f, 5.1f)));
        m_T.Step();
        Assert.Equal(2.25f, a.transform.position.Y);
        // Warping to x 5 leaves the raised part, so the height has to be read again from the new
        // cell.
        Assert.True(a.Warp(V(5f, 5f)));
        m_T.Step();
        Assert.Equal(0.25f, a.transform.position.Y);
    }
}
