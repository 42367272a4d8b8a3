/*
 * Checks that overlap queries and trigger events agree on where a collider stands after its
 * transform, a parent or its shape has changed. The constructor sets up a crowd of distant spheres
 * and a logged trigger zone; a test then brings a collider into the zone and looks for it in two
 * ways, by counting with a query and by reading the zone's log after a step. Queries may run
 * between steps, and steps may run without a query before them, so both orders are exercised.
 */
using System.Numerics;
using Bastionfall.Engine;
using Xunit;
using static Bastionfall.Engine.Tests.Physics.PhysicsFixture;

namespace Bastionfall.Engine.Tests.Physics;

/// <summary>
/// The collision world hears of moves from the transforms that made them, not by looking at every
/// collider. Among many still colliders (so the step goes by that list too), however a collider
/// comes to stand somewhere new, the next query and the next step find it there.
/// </summary>
public sealed class MovedTransformTests : IDisposable
{
    static readonly Vector3 s_Home = Vector3.Zero;
    static readonly Vector3 s_Zone = new(50f, 0f, 0f);

    readonly TestWorld m_Tw = new();
    readonly PhysicsWorld m_Physics;
    readonly ContactLog m_Log;
    /// <summary>
    /// One buffer is reused by the queries, so its contents hold just until the next call; the
    /// tests use the returned count alone.
    /// </summary>
    readonly Collider[] m_Found = new Collider[8];

    public MovedTransformTests()
    {
        m_Physics = PhysicsWorld.Of(m_Tw.world);
        // The crowd stands at z = 300, with x from -200 to 190, too far away to be counted at the
        // home, at the zone or at the places in between.
        for (var i = 0; i < 40; i++)
            Sphere($"Still {i}", new Vector3(-200f + 10f * i, 0f, 300f), 1f);
        var zone = Sphere("Zone", s_Zone, 1f, trigger: true);
        zone.Kinematic();
        m_Log = zone.Log();
    }

    public void Dispose() => m_Tw.Dispose();

    public enum Way
    {
        ItsParentMoves,
        ItsGrandparentMoves,
        ReparentedKeepingLocalPlace,
        ReparentedThenNewParentMoves,
        MovedWhileInactive,
        MovedWhileSwitchedOff,
        MovedAgainAfterAQuery,
        ItsOldParentMovesAfterItLeft,
    }

    public static TheoryData<Way, bool> Ways()
    {
        var data = new TheoryData<Way, bool>();
        foreach (var way in Enum.GetValues<Way>())
        {
            data.Add(way, true);
            data.Add(way, false);
        }
        return data;
    }

    /// <summary>A query first takes the news of the move from the list; without one, the step does.</summary>
    [Theory]
    [MemberData(nameof(Ways))]
    public void The_next_query_and_step_find_a_collider_where_it_now_stands(Way way, bool queryFirst)
    {
        var grandparent = new SceneObject("Grandparent").transform;
        var parent = new SceneObject("Parent", grandparent).transform;
        // The mover and both its ancestors are at the origin, so its local position is zero. That
        // is why moving an ancestor to the zone puts the mover exactly there.
        var mover = Sphere("Mover", s_Home, 0.5f, parent: parent);
        var elsewhere = new SceneObject("Elsewhere").transform;
        elsewhere.position = s_Zone;
        m_Tw.FixedSteps(2);
        Assert.Equal(1, Overlap(s_Home));

        switch (way)
        {
            case Way.ItsParentMoves:
                parent.position = s_Zone;
                break;
            case Way.ItsGrandparentMoves:
                grandparent.position = s_Zone;
                break;
            case Way.ReparentedKeepingLocalPlace:
                // Passing false keeps the local position of zero, so the mover jumps to its new
                // parent, which already stands in the zone.
                mover.transform.SetParent(elsewhere, false);
                break;
            case Way.ReparentedThenNewParentMoves:
                elsewhere.position = new Vector3(-30f, 0f, 0f);
                m_Tw.FixedSteps();
                mover.transform.SetParent(elsewhere, true);
                Assert.Equal(1, Overlap(s_Home));
                // The mover stays at 0 under a parent at -30, an offset of 30. The parent is
                // therefore put at 50 + (-30 - 0) = 20, and the mover lands at 20 + 30 = 50.
                elsewhere.position = s_Zone + (elsewhere.position - mover.transform.position);
                break;
            case Way.MovedWhileInactive:
                parent.sceneObject.SetActive(false);
                // Steps run both before and after the move while the object is inactive, so its
                // return must place it afresh rather than where it last took part.
                m_Tw.FixedSteps();
                parent.position = s_Zone;
                m_Tw.FixedSteps();
                parent.sceneObject.SetActive(true);
                break;
            case Way.MovedWhileSwitchedOff:
                mover.enabled = false;
                parent.position = s_Zone;
                m_Tw.FixedSteps();
                mover.enabled = true;
                break;
            case Way.MovedAgainAfterAQuery:
                parent.position = new Vector3(20f, 0f, 0f);
                // This query picks up the first move, so the second one must be noticed as a new
                // change.
                Assert.Equal(1, Overlap(new Vector3(20f, 0f, 0f)));
                parent.position = s_Zone;
                break;
            case Way.ItsOldParentMovesAfterItLeft:
                mover.transform.SetParent(elsewhere, true);
                m_Tw.FixedSteps();
                parent.position = new Vector3(-30f, 0f, 0f);
                // The former parent has moved to -30, and the mover must not have been dragged
                // along.
                Assert.Equal(1, Overlap(s_Home));
                mover.transform.position = s_Zone;
                break;
        }

        // Confirms that the chosen way really ended in the zone before the collision world is
        // questioned.
        Assert.Equal(s_Zone, mover.transform.position);
        if (queryFirst)
        {
            Assert.Equal(0, Overlap(s_Home));
            // The zone counts itself, so two means the zone and the mover.
            Assert.Equal(2, Overlap(s_Zone));
        }
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Mover" }, m_Log.events);
        Assert.Equal(0, Overlap(s_Home));
        Assert.Equal(2, Overlap(s_Zone));
    }

    [Fact]
    public void A_collider_moved_by_an_earlier_contact_handler_is_seen_by_the_next_step()
    {
        var trap = Sphere("Trap", new Vector3(-50f, 0f, 0f), 1f, trigger: true);
        var parked = Sphere("Parked", new Vector3(0f, 0f, 80f), 0.5f);
        parked.Kinematic();
        // The handler runs while the step is delivering its events, and moves a third collider
        // that has no part in the contact being reported.
        trap.Log().onEnter = _ => parked.transform.position = s_Zone;
        m_Tw.FixedSteps();

        Sphere("Visitor", new Vector3(-50f, 0f, 0f), 0.2f).Kinematic();
        m_Tw.FixedSteps();
        // The step that ran the handler does not report the new overlap, although a query straight
        // after it already finds the sphere.
        Assert.Empty(m_Log.events);
        Assert.Equal(2, Overlap(s_Zone));
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Parked" }, m_Log.events);
    }

    [Fact]
    public void A_shape_changed_between_steps_is_seen_by_the_next_query_and_step()
    {
        var grower = Sphere("Grower", s_Zone + new Vector3(5f, 0f, 0f), 0.5f);
        m_Tw.FixedSteps();
        Assert.Equal(1, Overlap(s_Zone));

        // The centres are 5 apart. A radius of 4.5 reaches the zone, since 4.5 + 1 > 5, and also
        // the query sphere, since 4.5 + 0.6 > 5; a radius of 0.5 reaches neither.
        grower.radius = 4.5f;
        Assert.Equal(2, Overlap(s_Zone));
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Grower" }, m_Log.events);

        grower.radius = 0.5f;
        Assert.Equal(1, Overlap(s_Zone));
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Grower", "exit trigger Grower" }, m_Log.events);
    }

    [Fact]
    public void A_destroyed_collider_leaves_its_parent_free_to_move_and_a_new_one_below_it_is_followed()
    {
        var parent = new SceneObject("Parent").transform;
        var first = Sphere("First", s_Home, 0.5f, parent: parent);
        m_Tw.FixedSteps();
        EngineObject.Destroy(first.sceneObject);
        m_Tw.FixedSteps();
        parent.position = new Vector3(0f, 0f, -60f);
        m_Tw.FixedSteps();

        var second = Sphere("Second", s_Home, 0.5f, parent: parent);
        // The fixture placed the sphere at the world origin, which is 60 away from its parent.
        // Zeroing the local position puts it on the parent, so that the parent's move carries it
        // to the zone's centre.
        second.transform.localPosition = Vector3.Zero;
        m_Tw.FixedSteps();
        parent.position = s_Zone;
        Assert.Equal(2, Overlap(s_Zone));
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Second" }, m_Log.events);
    }

    int Overlap(Vector3 at) => m_Physics.OverlapSphere(at, 0.6f, m_Found);
}
