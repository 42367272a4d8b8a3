/*
 * Checks which lifecycle steps a behaviour gets, in what order, and what happens to them when
 * objects are switched, destroyed or throw. Probes write entries such as P.create or P.frame to
 * the shared Journal and offer hooks that run inside a step. A test builds objects, steps the
 * TestWorld and compares the Journal, often without its physics entries, since how many physics
 * steps fall in a frame depends on the frame's length. Creation and enabling happen within the
 * call that causes them; start, frame, late and destruction wait for a step. Tests therefore set
 * hooks and flags before that call or step.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly TestWorld m_World = new();

    /// <summary>
    /// The Journal is shared by the tests, so entries of an earlier one have to go before the first
    /// object is made.
    /// </summary>
    public LifecycleTests() => Journal.Clear();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_new_behaviour_is_created_and_enabled_at_once_then_started_before_its_first_frame()
    {
        new SceneObject("P").AddProbe();
        // No step has run yet: both entries come from AddProbe itself.
        Assert.Equal("P.create P.enable", Journal.Text);

        // Frames of exactly one physics step each: the first step comes before the pending start,
        // so the behaviour only gets physics steps from the second frame on.
        m_World.world.Frame(TimeState.k_FixedDelta);
        m_World.world.Frame(TimeState.k_FixedDelta);

        Assert.Equal("P.create P.enable P.start P.frame P.late P.physics P.frame P.late", Journal.Text);
    }

    [Fact]
    public void Only_the_steps_a_type_overrides_are_scheduled()
    {
        var f = new SceneObject("F").AddComponent<FrameOnly>();
        m_World.Step(3);

        Assert.Equal(3, f.frames);
        // The lists themselves are checked as well, because a step that does nothing would leave
        // no trace in the frame count.
        Assert.Equal(1, m_World.world.lifecycle.frame.count);
        Assert.Equal(0, m_World.world.lifecycle.physics.count);
        Assert.Equal(0, m_World.world.lifecycle.late.count);
    }

    [Fact]
    public void A_scene_build_makes_every_object_before_creation_then_runs_all_creations_before_any_enable()
    {
        // Starts at -1 so that a builder that never ran is not mistaken for one that saw an empty
        // Journal.
        var seenInsideBuilder = -1;
        m_World.world.scenes.Register("Level", _ =>
        {
            var root = new SceneObject("Root");
            root.AddProbe();
            new SceneObject("Child", root.transform).AddProbe();
            var hidden = new SceneObject("Hidden", root.transform);
            // Switched off before the probe is added, so no Hidden entry may appear in the result.
            hidden.SetActive(false);
            hidden.AddProbe();
            new SceneObject("Second").AddProbe();
            seenInsideBuilder = Journal.entries.Count;
        });

        m_World.world.scenes.LoadNow("Level");

        // Inside the builder even creation is held back, unlike outside a scene build, where
        // AddProbe creates at once.
        Assert.Equal(0, seenInsideBuilder);
        Assert.Equal("Root.create Child.create Second.create Root.enable Child.enable Second.enable", Journal.TextWithoutPhysics);
    }

    [Fact]
    public void An_inactive_object_gets_creation_only_on_its_first_activation()
    {
        var obj = new SceneObject("P");
        // Has to come before AddProbe, which would otherwise create and enable the probe at once.
        obj.SetActive(false);
        var probe = obj.AddProbe();
        m_World.Step();
        Assert.Empty(Journal.entries);
        Assert.False(probe.isActiveAndEnabled);

        obj.SetActive(true);
        m_World.Step();
        // Going off and on again brings disable and enable, but neither a second creation nor a
        // second start.
        obj.SetActive(false);
        obj.SetActive(true);
        m_World.Step();

        Assert.Equal("P.create P.enable P.start P.frame P.late P.disable P.enable P.frame P.late", Journal.TextWithoutPhysics);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_neither_enabled_nor_started_until_it_is_enabled()
    {
        var obj = new SceneObject("P");
        // The object is inactive only while the probe is set up; on an active one AddProbe would
        // enable the probe before enabled could be set to false.
        obj.SetActive(false);
        var probe = obj.AddProbe();
        probe.enabled = false;
        obj.SetActive(true);
        m_World.Step();
        Assert.Equal("P.create", Journal.TextWithoutPhysics);

        probe.enabled = true;
        // Enabling takes effect within the assignment; the start waits for the step below.
        Assert.Equal("P.create P.enable", Journal.TextWithoutPhysics);
        m_World.Step();
        Assert.Equal("P.create P.enable P.start P.frame P.late", Journal.TextWithoutPhysics);
    }

    [Fact]
    public void Activating_a_parent_leaves_children_that_are_inactive_themselves_alone()
    {
        var root = new SceneObject("Root");
        root.SetActive(false);
        root.AddProbe();
        var child = new SceneObject("Child", root.transform);
        child.AddProbe();
        var off = new SceneObject("Off", root.transform);
        off.SetActive(false);
        off.AddProbe();

        root.SetActive(true);
        // Creation covers the whole active subtree before the first enable, so an enable step can
        // rely on its children having been created.
        Assert.Equal("Root.create Child.create Root.enable Child.enable", Journal.TextWithoutPhysics);
        Assert.False(off.activeInHierarchy);

        Journal.Clear();
        root.SetActive(false);
        Assert.Equal("Root.disable Child.disable", Journal.TextWithoutPhysics);
        Assert.False(child.activeInHierarchy);
        // Only the state in the hierarchy follows the parent. The child's own flag stays set, so
        // it would come back with the root.
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void A_destroyed_object_is_usable_until_the_end_of_the_frame_then_reports_itself_destroyed()
    {
        var killer = new SceneObject("Killer").AddProbe();
        var victim = new SceneObject("Victim");
        var victimProbe = victim.AddProbe();
        var child = new SceneObject("VictimChild", victim.transform);
        child.AddProbe();
        m_World.Step();
        Journal.Clear();

        // Noted from inside the frame step, because by the time Step returns the victim is already
        // destroyed.
        bool aliveInFrame = false, foundInFrame = false;
        killer.whenFrame = _ =>
        {
            EngineObject.Destroy(victim);
            aliveInFrame = victim.IsAlive() && !victim.isDestroyed;
            foundInFrame = victim.GetComponent<Probe>() == victimProbe;
        };
        // Removes the hook in the same frame, so the second step does not ask for the destruction
        // again.
        killer.whenLate = _ => killer.whenFrame = null;
        m_World.Step();

        Assert.True(aliveInFrame);
        Assert.True(foundInFrame);
        // The victims still get this frame's steps; destruction comes after, children included.
        Assert.Equal("Killer.frame Victim.frame VictimChild.frame Killer.late Victim.late VictimChild.late " +
                     "Victim.disable VictimChild.disable Victim.destroyed VictimChild.destroyed", Journal.TextWithoutPhysics);
        Assert.True(victim.isDestroyed);
        Assert.True(child.isDestroyed);
        Assert.True(victimProbe.isDestroyed);
        Assert.False(EngineObject.IsAlive(victimProbe));
        Assert.True(victim.IsGone());
        Assert.DoesNotContain(victim, m_World.world.scenes.activeScene.roots);

        Journal.Clear();
        m_World.Step();
        // Neither the victim nor its child may be left in a step list.
        Assert.Equal("Killer.frame Killer.late", Journal.TextWithoutPhysics);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object_and_removes_only_that_component()
    {
        var obj = new SceneObject("P");
        var probe = obj.AddProbe();
        var other = obj.AddComponent<FrameOnly>();
        m_World.Step();
        Journal.Clear();

        EngineObject.Destroy(probe);
        // Destroy only marks the component, so it can still be found until the frame ends.
        Assert.Same(probe, obj.GetComponent<Probe>());
        m_World.Step();

        Assert.Equal("P.frame P.late P.disable P.destroyed", Journal.TextWithoutPhysics);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.False(obj.isDestroyed);
        Assert.Same(other, obj.GetComponent<FrameOnly>());
        Assert.Equal(2, obj.componentCount); // the transform and FrameOnly
    }

    [Fact]
    public void An_object_destroyed_before_it_was_ever_active_gets_no_destruction_step()
    {
        var obj = new SceneObject("P");
        obj.SetActive(false);
        obj.AddProbe();
        // The probe was never created, so it has nothing to undo and gets neither disable nor
        // destroyed.
        EngineObject.Destroy(obj);
        m_World.Step();

        Assert.Empty(Journal.entries);
        Assert.True(obj.isDestroyed);
    }

    [Fact]
    public void A_delayed_destruction_waits_for_game_seconds()
    {
        var obj = new SceneObject("P");
        // The three frames add 0.25, then 0 while the time scale is 0, then 0.25, so the 0.5
        // seconds are reached only by the last. These values are exact in binary, so the sum meets
        // the delay without rounding.
        EngineObject.Destroy(obj, 0.5f);
        m_World.world.Frame(0.25f);
        Assert.False(obj.isDestroyed);
        m_World.world.time.timeScale = 0f;
        m_World.world.Frame(0.25f);
        Assert.False(obj.isDestroyed);
        m_World.world.time.timeScale = 1f;
        m_World.world.Frame(0.25f);
        Assert.True(obj.isDestroyed);
    }

    [Fact]
    public void Destruction_steps_that_destroy_more_are_carried_out_in_the_same_frame()
    {
        var first = new SceneObject("First").AddProbe();
        var second = new SceneObject("Second");
        second.AddProbe();
        // Asks for a destruction while destructions are being carried out; the request must be
        // picked up in the same pass and not left for the next frame.
        first.whenDestroyed = _ => EngineObject.Destroy(second);
        m_World.Step();

        EngineObject.Destroy(first.sceneObject);
        m_World.Step();

        Assert.True(second.isDestroyed);
    }

    [Fact]
    public void Changes_to_the_frame_list_while_it_is_walked_take_effect_without_skipping_or_repeating_anyone()
    {
        var a = new SceneObject("A").AddProbe();
        var b = new SceneObject("B").AddProbe();
        var c = new SceneObject("C").AddProbe();
        var d = new SceneObject("D").AddProbe();
        var e = new SceneObject("E").AddProbe();
        // Gets the five starts over, so that the next step walks a settled frame list.
        m_World.Step();
        Journal.Clear();

        a.whenFrame = _ =>
        {
            a.whenFrame = null;
            c.enabled = false;                    // later in the walk: skipped from now on
            EngineObject.Destroy(d.sceneObject);  // deferred: still runs this frame
            e.enabled = false;                    // off and on again before its turn:
            e.enabled = true;                     // it must not run twice
            new SceneObject("New").AddProbe();    // starts next frame
        };
        b.whenFrame = _ =>
        {
            b.whenFrame = null;
            a.enabled = false;                    // already ran this frame
            a.enabled = true;
        };
        m_World.Step();
        // C was switched off before its turn and is missing, while D still runs because its
        // destruction is deferred. Distinct would hide a repeat, so the next line compares the
        // counts.
        Assert.Equal(new[] { "A", "B", "D", "E" }, Journal.Of("frame").Distinct().ToArray());
        Assert.Equal(Journal.Of("frame").Length, Journal.Of("frame").Distinct().Count());
        Assert.Contains("New.create", Journal.entries);
        Assert.DoesNotContain("New.frame", Journal.entries);

        Journal.Clear();
        m_World.Step();
        // C is still off and D is gone. A and E keep their places although both were switched off
        // and on, and New joins at the end.
        Assert.Equal(new[] { "A", "B", "E", "New" }, Journal.Of("frame"));
        // Pending starts are worked off before the frame walk, even for the behaviour that runs
        // last in it.
        Assert.True(Journal.entries.IndexOf("New.start") < Journal.entries.IndexOf("A.frame"));
    }

    [Fact]
    public void Behaviours_enabled_by_a_start_step_start_in_the_same_pass()
    {
        var first = new SceneObject("First").AddProbe();
        // Made while starts are being worked off: its start must come in this pass, or its first
        // frame would run without one.
        first.whenStarted = _ => new SceneObject("Late").AddProbe();
        m_World.Step();

        Assert.Equal("First.create First.enable First.start Late.create Late.enable Late.start " +
                     "First.frame Late.frame First.late Late.late", Journal.TextWithoutPhysics);
    }

    [Fact]
    public void An_exception_in_one_behaviours_frame_step_is_logged_and_the_others_still_run()
    {
        var a = new SceneObject("A").AddProbe();
        var bad = new SceneObject("Bad").AddProbe();
        var c = new SceneObject("C").AddProbe();
        m_World.Step();
        bad.whenFrame = _ => throw new InvalidOperationException("boom");
        Journal.Clear();

        using var log = Log.Capture();
        // Two steps show that a throwing behaviour is neither switched off nor dropped: Bad is
        // back in the second frame and logs a second error. Its late step also still runs in both.
        m_World.Step(2);

        Assert.Equal(new[] { "A", "Bad", "C", "A", "Bad", "C" }, Journal.Of("frame"));
        Assert.Equal(new[] { "A", "Bad", "C", "A", "Bad", "C" }, Journal.Of("late"));
        var errors = log.Messages(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("InvalidOperationException in Bad (Probe): boom", errors[0]);
    }

    [Fact]
    public void A_start_step_that_throws_reaches_the_caller_of_the_frame_only_after_the_frame_is_done()
    {
        var a = new SceneObject("A").AddProbe();
        // Unlike an exception from a frame step, this one is not only logged: it is held until the
        // frame is over and then thrown from Step.
        a.whenStarted = _ => throw new ArgumentException("bad setup");
        new SceneObject("B").AddProbe();
        var doomed = new SceneObject("Doomed");
        // Destruction is the last part of a frame, so this object shows that the frame got that
        // far despite the exception.
        EngineObject.Destroy(doomed);

        var e = Assert.Throws<ArgumentException>(() => m_World.Step());

        Assert.Equal("bad setup", e.Message);
        // Everyone else started and the frame ran to its end, destruction included.
        Assert.Equal(new[] { "A", "B" }, Journal.Of("frame"));
        Assert.Equal(new[] { "A", "B" }, Journal.Of("late"));
        Assert.True(doomed.isDestroyed);

        Journal.Clear();
        // The failed start is not tried again, or this step would throw as well; A simply goes on
        // with its frames.
        m_World.Step();
        Assert.Equal(new[] { "A", "B" }, Journal.Of("frame"));
    }

    [Fact]
    public void Errors_of_creation_and_enable_steps_reach_whoever_added_or_switched_the_behaviour()
    {
        var obj = new SceneObject("P");
        // Keeps creation waiting until the hook is in place. On an active object creation would be
        // over before AddProbe returned.
        obj.SetActive(false);
        var probe = obj.AddProbe();
        probe.whenCreated = _ => throw new InvalidOperationException("needs a partner");
        Assert.Equal("needs a partner", Assert.Throws<InvalidOperationException>(() => obj.SetActive(true)).Message);

        var other = new SceneObject("Q").AddProbe();
        // The first enable already happened in AddProbe, so the probe is switched off to get a
        // second one that meets the hook.
        other.enabled = false;
        other.whenEnabled = _ => throw new InvalidOperationException("wrong state");
        Assert.Equal("wrong state", Assert.Throws<InvalidOperationException>(() => other.enabled = true).Message);
    }

    [Fact]
    public void A_destruction_step_that_throws_is_logged_and_the_object_is_destroyed_all_the_same()
    {
        var obj = new SceneObject("C");
        var probe = obj.AddProbe();
        // Both steps of the destruction throw, so the second shows that a failed disable does not
        // stop the destroyed step.
        probe.whenDisabled = _ => throw new InvalidOperationException("disable failed");
        probe.whenDestroyed = _ => throw new InvalidOperationException("destroy failed");
        var child = new SceneObject("Child", obj.transform);
        child.AddProbe();
        m_World.Step();

        using var log = Log.Capture();
        EngineObject.Destroy(obj);
        m_World.Step();

        Assert.True(obj.isDestroyed);
        Assert.True(probe.isDestroyed);
        Assert.True(child.isDestroyed);
        Assert.Contains("Child.destroyed", Journal.entries);
        Assert.DoesNotContain(obj, m_World.world.scenes.activeScene.roots);
        // One error for disable and one for destroyed; the child logs none.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void A_second_transform_cannot_be_added()
    {
        var obj = new SceneObject("P");
        // The two overloads refuse with different exception types, and Assert.Throws accepts only
        // the exact type, so they cannot be swapped.
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(Transform)));
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Transform>());
        // The one component is the transform the object was made with; a refused add leaves
        // nothing behind.
        Assert.Equal(1, obj.componentCount);
    }

    [Fact]
    public void Adding_to_a_destroyed_object_is_refused()
    {
        var obj = new SceneObject("P");
        EngineObject.Destroy(obj);
        // Destroy alone is not enough: the object counts as destroyed only once a step has carried
        // it out.
        m_World.Step();
        var e = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Probe>());
        Assert.Equal("Cannot add a component to the destroyed object 'P'.", e.Message);
    }
}
