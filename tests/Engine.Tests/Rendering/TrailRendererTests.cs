/*
 * Checks how a trail records its object's path: when points are added, how they expire, and how
 * the fixed-size ring keeps them in order. MakeTrail builds an enabled trail with a short
 * lifetime, and Fly moves its object and steps the world so that points are laid at known places.
 * Point 0 is the oldest and the highest index the newest. The world is made per test case and
 * disposed after it.
 */
using System.Numerics;
using Bastionfall.Engine.Rendering;
using Xunit;

namespace Bastionfall.Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    static TrailRenderer MakeTrail(Action<TrailRenderer> setUp = null)
    {
        var obj = new SceneObject("Missile");
        // Kept inactive while the settings go in, so the callback's values, such as the ring size,
        // are in place before the trail is first enabled.
        obj.SetActive(false);
        var trail = obj.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        setUp?.Invoke(trail);
        obj.SetActive(true);
        return trail;
    }

    /// <summary>Moves the trail's object by <paramref name="step"/> before each of <paramref name="frames"/> frames.</summary>
    void Fly(TrailRenderer trail, Vector3 step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            trail.transform.position += step;
            m_World.Step();
        }
    }

    [Fact]
    public void A_moving_object_lays_a_point_each_frame_and_the_newest_is_where_it_is()
    {
        var trail = MakeTrail();

        Fly(trail, new Vector3(0f, 0f, 0.5f), 10);

        Assert.Equal(10, trail.pointCount);
        // The move precedes the frame, so the first point is one step out and not at the origin.
        // The oldest of ten points is nine frames old.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), trail.GetPoint(0));
        Assert.Equal(new Vector3(0f, 0f, 5f), trail.GetPoint(9));
        Assert.Equal(0f, trail.GetAge(9));
        Assert.Equal(9 * TestWorld.k_Frame, trail.GetAge(0), 4);
    }

    [Fact]
    public void Moves_shorter_than_the_minimum_distance_add_no_point()
    {
        var trail = MakeTrail(t => t.minVertexDistance = 1f);

        Fly(trail, new Vector3(0.3f, 0f, 0f), 10);

        // Points at 0.3, then 1.5 (first at least 1 away), then 2.7.
        Assert.Equal(3, trail.pointCount);
        // The next point would be due at 3.9, but the flight ends at 3.0.
        Assert.Equal(2.7f, trail.GetPoint(2).X, 4);
    }

    [Fact]
    public void Points_expire_after_the_trail_time_once_the_object_stops()
    {
        var trail = MakeTrail();
        Fly(trail, new Vector3(1f, 0f, 0f), 6);

        // The oldest point is about 0.48 s old after this, just inside the 0.5 s limit. The next
        // 0.2 s takes even the newest past it, and an object at rest adds no new ones.
        m_World.StepSeconds(0.4f);
        Assert.Equal(6, trail.pointCount);
        m_World.StepSeconds(0.2f);

        Assert.Equal(0, trail.pointCount);
    }

    [Fact]
    public void A_full_ring_keeps_the_newest_points()
    {
        var trail = MakeTrail(t => t.maxPoints = 8);

        Fly(trail, new Vector3(1f, 0f, 0f), 20);

        Assert.Equal(8, trail.pointCount);
        // Twenty points at x = 1 to 20 went into eight places, leaving 13 to 20. The flight lasts
        // a third of a second, so age removed none of them.
        Assert.Equal(13f, trail.GetPoint(0).X);
        Assert.Equal(20f, trail.GetPoint(7).X);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(8));
    }

    [Fact]
    public void Points_expiring_round_a_small_ring_keep_their_order()
    {
        // Three points live at a time in a ring of four, so both ends keep wrapping.
        var trail = MakeTrail(t =>
        {
            t.maxPoints = 4;
            // Points aged 0, 1 and 2 frames are kept and one aged 3 is dropped. The half frame
            // keeps the limit away from a whole number of frames, where rounding could decide
            // either way.
            t.time = 2.5f * TestWorld.k_Frame;
        });

        for (var frames = 1; frames <= 10; frames++)
        {
            Fly(trail, new Vector3(1f, 0f, 0f), 1);
            var live = System.Math.Min(frames, 3);
            Assert.Equal(live, trail.pointCount);
            // Counts from the oldest live point. After frame 5, three are live and k = 0, 1, 2
            // gives x = 3, 4, 5.
            for (var k = 0; k < live; k++)
                Assert.Equal(frames - live + 1 + k, trail.GetPoint(k).X);
        }
    }

    [Fact]
    public void Not_emitting_adds_nothing_and_the_old_points_run_out()
    {
        var trail = MakeTrail();
        Fly(trail, new Vector3(1f, 0f, 0f), 3);

        trail.emitting = false;
        // The object flies on to x = 6, yet the newest point stays at 3, where emission ended.
        Fly(trail, new Vector3(1f, 0f, 0f), 3);
        Assert.Equal(3, trail.pointCount);
        Assert.Equal(3f, trail.GetPoint(2).X);

        m_World.StepSeconds(0.5f);
        Assert.Equal(0, trail.pointCount);
    }

    [Fact]
    public void Clear_forgets_the_trail_and_switching_it_back_on_starts_afresh()
    {
        var trail = MakeTrail();
        Fly(trail, new Vector3(1f, 0f, 0f), 5);

        trail.Clear();
        Assert.Equal(0, trail.pointCount);
        Fly(trail, new Vector3(1f, 0f, 0f), 2);
        // The object was at 5 when the trail was cleared, so the first new point is at 6, one step
        // on.
        Assert.Equal(new Vector3(6f, 0f, 0f), trail.GetPoint(0));

        trail.enabled = false;
        trail.transform.position = new Vector3(100f, 0f, 0f);
        trail.enabled = true;
        m_World.Step();

        // A single point means that the two laid before the switch are gone, so no ribbon is
        // stretched from x = 7 to x = 100.
        Assert.Equal(1, trail.pointCount);
        Assert.Equal(new Vector3(100f, 0f, 0f), trail.GetPoint(0));
    }

    [Fact]
    public void Width_and_colour_go_from_start_to_end_with_age()
    {
        var trail = MakeTrail(t =>
        {
            t.startWidth = 0.4f;
            t.endWidth = 0f;
            t.startColor = new Color(1f, 1f, 1f, 1f);
            t.endColor = new Color(1f, 1f, 1f, 0f);
        });

        Assert.Equal(0.4f, trail.WidthAt(0f));
        // The argument is the share of the lifetime used up, from 0 to 1, not seconds. Alpha at
        // 0.75 is 1 − 0.75 = 0.25.
        Assert.Equal(0.2f, trail.WidthAt(0.5f), 5);
        Assert.Equal(0f, trail.WidthAt(1f));
        Assert.Equal(0.25f, trail.ColorAt(0.75f).a, 5);
    }

    [Fact]
    public void A_disabled_trail_is_not_sampled()
    {
        var trail = MakeTrail();
        // The trail was enabled when made, so this also checks that disabling takes it out of the
        // world's list.
        trail.enabled = false;

        Fly(trail, new Vector3(1f, 0f, 0f), 5);

        Assert.Equal(0, trail.pointCount);
        Assert.Empty(EffectSimulation.Of(m_World.world).trails.items.ToArray());
    }

    [Fact]
    public void A_crowd_of_waiting_trails_switched_on_at_once_allocates_nothing()
    {
        // Made one at a time and switched off at once, as a pool fills.
        var trails = new List<TrailRenderer>();
        for (var i = 0; i < 200; i++)
        {
            var t = MakeTrail();
            t.enabled = false;
            trails.Add(t);
        }
        m_World.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in trails)
            t.enabled = true;
        // The sum is taken before the assertion runs, so the assertion's own allocations are not
        // counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, EffectSimulation.Of(m_World.world).trails.count);
    }
}
