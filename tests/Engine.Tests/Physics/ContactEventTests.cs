/*
 * Pins down when contact events are sent, to whom and in what order. The usual test puts a trigger
 * zone at the origin, lets a small walker with a body overlap it, runs fixed steps and compares
 * the strings gathered by contact logs. An enter or exit is sent only when a pair's state changes,
 * so extra steps in a test prove that nothing is repeated. Moving apart, ignoring the pair or
 * changing its kind gives an exit, while deactivating, disabling or destroying one side ends the
 * pair silently. The last tests cover listeners that come and go between events or during
 * delivery.
 */
using System.Numerics;
using Bastionfall.Engine;
using Xunit;
using static Bastionfall.Engine.Tests.Physics.PhysicsFixture;

namespace Bastionfall.Engine.Tests.Physics;

public sealed class ContactEventTests : IDisposable
{
    readonly TestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>A small kinematic ball that code walks along X.</summary>
    static (SphereCollider collider, Body body) Walker(string name, Vector3 at, float radius = 0.25f)
    {
        var c = Sphere(name, at, radius);
        // The body matters as much as the shape: a zone without one pairs only with a collider
        // that has one.
        return (c, c.Kinematic());
    }

    [Fact]
    public void A_body_crossing_a_trigger_enters_once_and_exits_once()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var zoneLog = zone.Log();
        var (walker, _) = Walker("Walker", new Vector3(-3f, 0f, 0f));
        var walkerLog = walker.Log();

        // The walker goes from x = −3 to 3 in steps of 0.2. The radii add up to 1.25, so its
        // positions overlap the zone from the 9th step (x = −1.2) to the 21st (x = 1.2), and all
        // of those steps together may give only one enter.
        for (var i = 0; i < 30; i++)
        {
            walker.transform.position += new Vector3(0.2f, 0f, 0f);
            m_Tw.FixedSteps();
        }

        Assert.Equal(new[] { "enter trigger Walker", "exit trigger Walker" }, zoneLog.events);
        Assert.Equal(new[] { "enter trigger Zone", "exit trigger Zone" }, walkerLog.events);
    }

    [Fact]
    public void Colliders_without_a_body_on_either_side_never_touch()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        var rock = Sphere("Rock", Vector3.Zero, 0.5f);
        m_Tw.FixedSteps(3);
        Assert.Empty(log.events);

        // Nothing moves here: gaining a body is enough to turn an overlap that was passed over
        // into a contact on the next step.
        rock.Kinematic();
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Rock" }, log.events);
    }

    [Fact]
    public void A_deactivated_object_leaves_silently_and_enters_again_when_reactivated()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        var (walker, _) = Walker("Walker", Vector3.Zero);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker" }, log.events);

        walker.sceneObject.SetActive(false);
        m_Tw.FixedSteps(3);
        // No exit is sent for a deactivated object, so the zone's log still holds just the first
        // enter.
        Assert.Equal(new[] { "enter trigger Walker" }, log.events);

        walker.sceneObject.SetActive(true);
        // The second step checks that the renewed contact is entered once and then kept.
        m_Tw.FixedSteps(2);
        Assert.Equal(new[] { "enter trigger Walker", "enter trigger Walker" }, log.events);
    }

    [Fact]
    public void A_destroyed_object_sends_nothing_more()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        var (walker, _) = Walker("Walker", Vector3.Zero);
        m_Tw.FixedSteps();
        EngineObject.Destroy(walker.sceneObject);
        m_Tw.FixedSteps(3);
        // Checked after the steps because destruction is carried out at the end of the frame, not
        // inside Destroy.
        Assert.True(walker.isDestroyed);
        Assert.Equal(new[] { "enter trigger Walker" }, log.events);
    }

    [Fact]
    public void A_disabled_collider_drops_its_pairs_and_enters_again_when_enabled()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        var (walker, _) = Walker("Walker", Vector3.Zero);
        m_Tw.FixedSteps();
        // Disabling only the collider acts like deactivating its object: the zone hears no exit,
        // and enabling it later gives a fresh enter.
        walker.enabled = false;
        m_Tw.FixedSteps(2);
        walker.enabled = true;
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker", "enter trigger Walker" }, log.events);
    }

    [Fact]
    public void An_ignored_pair_exits_and_enters_again_once_no_longer_ignored()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        var (walker, _) = Walker("Walker", Vector3.Zero);
        m_Tw.FixedSteps();

        Engine.Physics.IgnoreCollision(zone, walker);
        // Set as (zone, walker) but asked as (walker, zone): the order of the two colliders must
        // not matter. The clearing call below swaps them as well.
        Assert.True(Engine.Physics.GetIgnoreCollision(walker, zone));
        m_Tw.FixedSteps(3);
        // Unlike a disabled collider, an ignored one is still there, so the zone is told of the
        // exit, once over the three steps.
        Assert.Equal(new[] { "enter trigger Walker", "exit trigger Walker" }, log.events);

        Engine.Physics.IgnoreCollision(walker, zone, false);
        Assert.False(Engine.Physics.GetIgnoreCollision(zone, walker));
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker", "exit trigger Walker", "enter trigger Walker" }, log.events);
    }

    [Fact]
    public void Ignoring_a_pair_before_it_meets_keeps_it_apart_and_survives_a_deactivation()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        var (walker, _) = Walker("Walker", Vector3.Zero);
        Engine.Physics.IgnoreCollision(zone, walker);
        m_Tw.FixedSteps(2);
        // Reactivation normally makes an overlapping collider enter anew, so an empty log shows
        // that the ignore setting outlived the switch off and on.
        walker.sceneObject.SetActive(false);
        walker.sceneObject.SetActive(true);
        m_Tw.FixedSteps(2);
        Assert.Empty(log.events);
    }

    [Fact]
    public void The_layer_matrix_decides_which_layers_meet()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        zone.sceneObject.layer = 9;
        var log = zone.Log();
        var (walker, _) = Walker("Walker", Vector3.Zero);
        walker.sceneObject.layer = 8;

        Engine.Physics.IgnoreLayerCollision(9, 8);
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(8, 9));
        // Ignoring 9 with 8 must leave layer 8 free to meet itself.
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(8, 8));
        m_Tw.FixedSteps(2);
        Assert.Empty(log.events);

        Engine.Physics.IgnoreLayerCollision(8, 9, false);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker" }, log.events);

        // Moving the object to a layer that does not meet the zone is leaving it.
        Engine.Physics.IgnoreLayerCollision(7, 9);
        // The walker does not move, so the layer alone has to end the contact. The rule for 7 and
        // 9 is set first, and layer 8 may still meet 9 at this point.
        walker.sceneObject.layer = 7;
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker", "exit trigger Walker" }, log.events);
    }

    [Fact]
    public void Each_collider_of_an_object_is_its_own_pair()
    {
        var zone = Sphere("Zone", Vector3.Zero, 2f, trigger: true);
        var log = zone.Log();
        var (walker, _) = Walker("Walker", Vector3.Zero);
        var second = walker.sceneObject.AddComponent<BoxCollider>();
        second.size = new Vector3(0.5f);
        m_Tw.FixedSteps();
        // Both entries bear the same name because the log writes the object's name; pairs are
        // counted per collider, not per object or body.
        Assert.Equal(new[] { "enter trigger Walker", "enter trigger Walker" }, log.events);
    }

    [Fact]
    public void A_child_collider_moves_with_its_ancestors_body_and_tells_both_objects()
    {
        var enemy = new SceneObject("Enemy");
        var body = enemy.AddComponent<Body>();
        body.isKinematic = true;
        var rootLog = enemy.AddComponent<ContactLog>();
        enemy.AddComponent<SphereCollider>().radius = 0.3f;
        // The range has no body of its own. It overlaps the enemy's own sphere from the start, and
        // that must stay silent because both belong to the same body.
        var range = Sphere("Range", Vector3.Zero, 3f, trigger: true, parent: enemy.transform);
        var rangeLog = range.Log();
        var tower = Sphere("Tower", new Vector3(10f, 0f, 0f), 0.5f);

        Assert.Same(body, range.attachedBody);
        m_Tw.FixedSteps(2);
        Assert.Empty(rangeLog.events); // its own body's collider is never a contact

        // At x = 8 the range reaches 11 and overlaps the tower, which starts at 9.5. The enemy's
        // own sphere ends at 8.3, so the event in the root's log can only come from the child's
        // contact.
        enemy.transform.position = new Vector3(8f, 0f, 0f);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Tower" }, rangeLog.events);
        Assert.Equal(new[] { "enter trigger Tower" }, rootLog.events);
        Assert.Null(tower.attachedBody);
    }

    [Fact]
    public void Disabled_behaviours_still_hear_contacts_of_their_active_object()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        // Switches off the listener only; its object stays active, and that is what decides
        // whether it hears contacts.
        log.enabled = false;
        Walker("Walker", Vector3.Zero);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker" }, log.events);
    }

    [Fact]
    public void A_listener_that_deactivates_and_destroys_during_delivery_does_not_break_it()
    {
        var shared = new List<string>();
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        // One list shared by all the logs records the order of delivery across objects, which
        // separate lists could not show.
        var zoneLog = zone.Log(shared);
        var (first, _) = Walker("First", Vector3.Zero);
        first.Log(shared);
        var (second, _) = Walker("Second", new Vector3(0.2f, 0f, 0f));
        second.Log(shared);
        var (third, _) = Walker("Third", new Vector3(-0.2f, 0f, 0f));
        third.Log(shared);
        foreach (var w in new[] { first, second, third })
            w.sceneObject.layer = 8;
        // The three walkers overlap one another, so without this their own collisions would be
        // mixed into the list.
        Engine.Physics.IgnoreLayerCollision(8, 8);
        // SetActive takes effect at once, in the middle of delivery, while Destroy waits for the
        // end of the frame. That is why First misses its own enter and Second does not.
        zoneLog.onEnter = other =>
        {
            if (other.name == "First")
                other.sceneObject.SetActive(false);
            if (other.name == "Second")
                EngineObject.Destroy(other.sceneObject);
        };

        // The two steps after the first show that neither the deactivated nor the destroyed walker
        // brings an exit.
        m_Tw.FixedSteps(3);

        // First was switched off before it heard its own enter; Second is destroyed at the end of
        // the frame but still hears this step's enter; Third is untouched.
        Assert.Equal(new[]
        {
            "Zone: enter trigger First",
            "Zone: enter trigger Second",
            "Second: enter trigger Zone",
            "Zone: enter trigger Third",
            "Third: enter trigger Zone",
        }, shared);
    }

    [Fact]
    public void Switching_a_collider_to_solid_while_touching_ends_the_trigger_contact_and_starts_a_collision()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        Walker("Walker", Vector3.Zero);
        m_Tw.FixedSteps();
        zone.isTrigger = false;
        m_Tw.FixedSteps();
        // A trigger contact and a collision are different contacts even between the same two
        // colliders, and the old one must end before the new one starts.
        Assert.Equal(new[] { "enter trigger Walker", "exit trigger Walker", "enter collision Walker" }, log.events);
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_found_where_it_now_is()
    {
        var zone = Sphere("Zone", new Vector3(100f, 0f, 0f), 1f, trigger: true);
        var log = zone.Log();
        Walker("Walker", Vector3.Zero);
        m_Tw.FixedSteps(2);
        Assert.Empty(log.events);
        // No body reports this move, so the step itself has to notice that a static collider's
        // transform has changed. The centres are now 0.5 apart, well within the radii's sum of
        // 1.25.
        zone.transform.position = new Vector3(0.5f, 0f, 0f);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker" }, log.events);
    }

    [Fact]
    public void Growing_a_trigger_at_run_time_takes_in_what_it_now_reaches()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        Walker("Walker", new Vector3(3f, 0f, 0f));
        m_Tw.FixedSteps(2);
        Assert.Empty(log.events);
        // The walker is 3 away: out of reach at 1 + 0.25, but within 3 + 0.25 once the radius
        // grows.
        zone.radius = 3f;
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker" }, log.events);
        // Moves the shape while the object stays put. The distance becomes 13, far beyond the
        // reach of 3.25, so the contact ends.
        zone.centre = new Vector3(-10f, 0f, 0f);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker", "exit trigger Walker" }, log.events);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        log.onEnter = _ => throw new InvalidOperationException("boom");
        var (walker, _) = Walker("Walker", Vector3.Zero);
        var walkerLog = walker.Log();
        // Capturing has to start before the step, since the exception is caught and logged during
        // delivery rather than thrown to the test.
        using var capture = Engine.Log.Capture();
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Zone" }, walkerLog.events);
        Assert.Contains(capture.entries, e => e.message.Contains("boom"));
    }
    /// <summary>A contact listener that the world hands out again after its destruction.</summary>
    sealed class ReusedLog : Behaviour, IReusableComponent
    {
        public readonly List<string> events = new();

        /// <summary>
        /// The object's name is read when the event arrives, so after reuse the text shows which
        /// object the listener now belongs to.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => events.Add($"{sceneObject.name} hears {other.name}");

        /// <summary>
        /// The same instance is handed out again, so contacts from its earlier life would otherwise
        /// still be in the list.
        /// </summary>
        public void ResetForReuse() => events.Clear();
    }

    /// <summary>Switches the walkers off for a step and on again, so each enters its zone anew.</summary>
    void Reenter(params Collider[] walkers)
    {
        foreach (var w in walkers)
            w.sceneObject.SetActive(false);
        // Steps once with the walkers off, so that the next step meets them as new contacts. As
        // deactivation is silent, the logs gain only enters.
        m_Tw.FixedSteps();
        foreach (var w in walkers)
            w.sceneObject.SetActive(true);
        m_Tw.FixedSteps();
    }

    [Fact]
    public void Listeners_added_or_removed_after_earlier_contacts_are_told_from_then_on()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var (walker, _) = Walker("Walker", Vector3.Zero);
        // A second zone 50 units away has its own visitor, so a listener still tied to its former
        // object would give itself away.
        var other = Sphere("Other", new Vector3(50f, 0f, 0f), 1f, trigger: true);
        var (visitor, _) = Walker("Visitor", new Vector3(50f, 0f, 0f));
        var first = zone.Log();
        var reused = other.sceneObject.AddComponent<ReusedLog>();
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker" }, first.events);
        Assert.Equal(new[] { "Other hears Visitor" }, reused.events);

        // Added while the walker is already inside. The running contact is not announced to it; it
        // first hears the enter that Reenter brings about.
        var later = zone.Log();
        EngineObject.Destroy(first);
        EngineObject.Destroy(reused);
        // This step lets the destructions finish. Only then can the world hand the reusable
        // listener out again, which the next lines rely on.
        m_Tw.FixedSteps();
        var moved = zone.sceneObject.AddComponent<ReusedLog>();
        Assert.Same(reused, moved);

        Reenter(walker, visitor);

        Assert.Equal(new[] { "enter trigger Walker" }, first.events);
        Assert.Equal(new[] { "enter trigger Walker" }, later.events);
        // Handed out again on the zone, it hears the zone's contacts and no longer the other's.
        Assert.Equal(new[] { "Zone hears Walker" }, moved.events);
    }

    [Fact]
    public void Listeners_added_or_destroyed_by_an_earlier_listener_follow_the_lists_taken_down_before_each_side()
    {
        var shared = new List<string>();
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var adder = zone.Log(shared);
        var doomed = zone.Log(shared);
        var (walker, _) = Walker("Walker", Vector3.Zero);
        ContactLog onZone = null, onWalker = null;
        adder.onEnter = _ =>
        {
            // The adder hears a second enter after Reenter. Without this guard it would add
            // another pair of listeners and replace the ones being checked.
            if (onZone is not null)
                return;
            onZone = zone.Log(shared);
            onWalker = walker.Log(shared);
            EngineObject.Destroy(doomed);
        };

        m_Tw.FixedSteps();
        // The zone's list was taken before the adds: the new zone listener waits for the next
        // event, the doomed one (destroyed at the frame's end) still hears this one, and the
        // walker's side, taken down after the zone's listeners ran, has its new listener.
        Assert.Equal(new[]
        {
            "Zone: enter trigger Walker",
            "Zone: enter trigger Walker",
            "Walker: enter trigger Zone",
        }, shared);
        Assert.Single(doomed.events);
        Assert.Single(onWalker.events);
        Assert.Empty(onZone.events);

        // On this second enter the adder and the walker's listener reach two events each, the new
        // zone listener gets its first, and the doomed one, now destroyed, stays at one.
        Reenter(walker);
        Assert.Single(doomed.events);
        Assert.Equal(new[] { "enter trigger Walker", "enter trigger Walker" }, adder.events);
        Assert.Equal(new[] { "enter trigger Walker" }, onZone.events);
        Assert.Equal(new[] { "enter trigger Zone", "enter trigger Zone" }, onWalker.events);
    }
}
