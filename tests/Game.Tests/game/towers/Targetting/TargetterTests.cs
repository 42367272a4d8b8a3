/*
 * Exercises Targetter: which objects it lists, which one it picks, when it searches again and
 * which events it raises. Where a scene is needed, WeaponFixture builds a tower with a sphere
 * trigger of radius 5, and the tests place, move, kill or destroy targets around it. Time advances
 * only through m_Tw, so a move shows up after the next physics step, while a kill updates the list
 * at once. With the fixture's default search rate of 0 a target can be picked in the step in which
 * it enters; a longer rate holds the search back so that the state before it can be checked.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Health;
using TowerDefense.Targetting;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Targetting;

public sealed class TargetterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case and disposes it afterwards, so each
    /// case gets its own world.
    /// </summary>
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// Writes the position to the kinematic body; the trigger's enter or exit follows in the next
    /// physics step, so each move needs a step after it before anything is asserted.
    /// </summary>
    static void Move(Targetable target, Vector3 to) => target.GetComponent<Body>().position = to;

    /// <summary>
    /// Far outside the trigger radius of 5 on either side of the origin, so a target parked here or
    /// at its negative is out of range.
    /// </summary>
    static readonly Vector3 k_Away = new(100f, 0f, 0f);

    [Theory]
    [InlineData(false, "west")]
    [InlineData(true, "east")]
    public void Of_two_targets_at_the_same_distance_the_later_entrant_is_chosen(bool westFirst, string expected)
    {
        // The one-second rate keeps the search from running during the entry steps; at rate 0 the
        // first entrant would be picked before the second arrived.
        var targetter = WeaponFixture.Targetter(Vector3.Zero, searchRate: 1f);
        var east = WeaponFixture.Target(k_Away, name: "east");
        var west = WeaponFixture.Target(-k_Away, name: "west");
        m_Tw.PhysicsStep();

        // The two moves get a step each, which fixes the order of entry. With westFirst false,
        // east enters first and west second, so west is expected.
        Move(westFirst ? west : east, westFirst ? new Vector3(-3f, 0f, 0f) : new Vector3(3f, 0f, 0f));
        m_Tw.PhysicsStep();
        Move(westFirst ? east : west, westFirst ? new Vector3(3f, 0f, 0f) : new Vector3(-3f, 0f, 0f));
        m_Tw.PhysicsStep();
        Assert.Equal(2, targetter.GetAllTargets().Count);
        // Both are listed, but the search timer is still running, so nothing is picked yet.
        Assert.Null(targetter.GetTarget());

        m_Tw.StepSeconds(1f);
        Assert.Equal(expected, targetter.GetTarget().name);
    }

    [Fact]
    public void The_nearest_target_is_chosen_and_a_nearer_newcomer_does_not_replace_it()
    {
        // The distances are 4, 2 and 3, and the nearest is neither the first nor the last one
        // created, so creation order alone cannot give the right answer.
        var targetter = WeaponFixture.Targetter(Vector3.Zero);
        WeaponFixture.Target(new Vector3(4f, 0f, 0f), name: "far");
        WeaponFixture.Target(new Vector3(0f, 0f, 2f), name: "near");
        WeaponFixture.Target(new Vector3(-3f, 0f, 0f), name: "middle");
        m_Tw.PhysicsStep();
        Assert.Equal("near", targetter.GetTarget().name);

        WeaponFixture.Target(new Vector3(0f, 0f, 1f), name: "nearest");
        // Five steps give the search ample chance to switch to the newcomer at distance 1; the
        // current target is kept for as long as it stays valid.
        m_Tw.PhysicsStep(5);
        Assert.Equal(4, targetter.GetAllTargets().Count);
        Assert.Equal("near", targetter.GetTarget().name);
    }

    [Fact]
    public void A_current_target_walking_out_is_reported_as_exit_then_loss_and_the_nearest_remaining_is_picked()
    {
        var targetter = WeaponFixture.Targetter(Vector3.Zero);
        var log = new WeaponFixture.EventLog(targetter);
        var near = WeaponFixture.Target(new Vector3(2f, 0f, 0f), name: "near");
        WeaponFixture.Target(new Vector3(0f, 0f, -4f), name: "far");
        WeaponFixture.Target(new Vector3(-3f, 0f, 0f), name: "middle");
        m_Tw.PhysicsStep();
        Assert.Equal("near", targetter.GetTarget().name);
        // Entry events are dropped so that the comparison does not depend on the order in which
        // three targets entered in one step.
        log.events.RemoveAll(e => e.StartsWith("enters", StringComparison.Ordinal));

        Move(near, k_Away);
        m_Tw.PhysicsStep();

        // Listeners can rely on this order: the target is already off the list when its exit is
        // raised, yet GetTarget still returns it during the loss event. The replacement follows in
        // the same step, with middle at distance 3 beating far at 4.
        Assert.Equal(new[]
        {
            "acquired near (current near)",
            "exits near (listed False)",
            "lost (current near)",
            "acquired middle (current middle)",
        }, log.events);
        Assert.Equal(2, targetter.GetAllTargets().Count);
    }

    [Fact]
    public void A_target_that_dies_in_range_leaves_the_list_and_only_the_current_one_is_reported_lost()
    {
        var targetter = WeaponFixture.Targetter(Vector3.Zero, searchRate: 10f);
        var log = new WeaponFixture.EventLog(targetter);
        var current = WeaponFixture.Target(new Vector3(1f, 0f, 0f), name: "current");
        var other = WeaponFixture.Target(new Vector3(3f, 0f, 0f), name: "other");
        m_Tw.PhysicsStep();
        // With a search rate of 10 the first pick comes only after ten seconds, and current at
        // distance 1 wins over other at 3.
        m_Tw.StepSeconds(10f);
        Assert.Same(current, targetter.GetTarget());
        log.events.Clear();

        // Kill is reported to the targetter directly, without a physics step. A target that is not
        // the current one leaves silently: neither an exit nor a loss is raised.
        other.Kill();
        Assert.Equal(new[] { current }, targetter.GetAllTargets());
        Assert.Empty(log.events);

        current.Kill();
        Assert.Empty(targetter.GetAllTargets());
        Assert.Null(targetter.GetTarget());
        Assert.Equal(new[] { "lost (current current)" }, log.events);

        // The bodies are still inside the trigger; nothing brings them back.
        m_Tw.PhysicsStep(3);
        Assert.Empty(targetter.GetAllTargets());
        Assert.Single(log.events);
    }

    [Fact]
    public void An_object_with_two_colliders_is_listed_twice_and_its_death_clears_both_entries()
    {
        var targetter = WeaponFixture.Targetter(Vector3.Zero);
        var lost = 0;
        targetter.lostTarget += () => lost++;
        var twin = WeaponFixture.Target(new Vector3(2f, 0f, 0f), name: "twin");
        var second = new SceneObject("second", twin.transform);
        second.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        second.AddComponent<SphereCollider>().radius = 0.3f;
        // The second collider's own object carries no targetable: only the twin's own collider counts.
        m_Tw.PhysicsStep();
        Assert.Single(targetter.GetAllTargets());

        // A further collider on the targetable's own object causes a second entry, so the same
        // target now stands in the list twice. Code that counts or walks the list must expect
        // duplicates.
        twin.sceneObject.AddComponent<SphereCollider>().radius = 0.25f;
        m_Tw.PhysicsStep();
        Assert.Equal(new[] { twin, twin }, targetter.GetAllTargets());

        twin.Kill();
        Assert.Empty(targetter.GetAllTargets());
        // Two entries are removed, but the loss is raised once.
        Assert.Equal(1, lost);
    }

    [Fact]
    public void With_search_rate_2_a_second_acquisition_waits_for_the_first_to_be_two_seconds_old()
    {
        var targetter = WeaponFixture.Targetter(Vector3.Zero, searchRate: 2f);
        var acquiredAt = new List<float>();
        targetter.acquiredTarget += _ => acquiredAt.Add(Clock.time);
        var target = WeaponFixture.Target(new Vector3(2f, 0f, 0f));
        m_Tw.PhysicsStep();
        var started = Clock.time;

        m_Tw.StepSeconds(2.2f);
        Assert.Single(acquiredAt);
        // The tolerance is one physics step of 0.02 s plus a little rounding, because the timer
        // can only be noticed on a step.
        Assert.InRange(acquiredAt[0] - started, 2f - 0.021f, 2f + 0.021f);

        // Lost half a second later and back at once: the search waits out the rest of the two seconds.
        m_Tw.StepSeconds(0.3f);
        Move(target, k_Away);
        m_Tw.PhysicsStep();
        Move(target, new Vector3(2f, 0f, 0f));
        m_Tw.PhysicsStep();
        Assert.Null(targetter.GetTarget());
        m_Tw.StepSeconds(2f);
        Assert.Equal(2, acquiredAt.Count);
        Assert.InRange(acquiredAt[1] - acquiredAt[0], 2f - 0.021f, 2f + 0.021f);

        // Lost long after the timer ran out: the next acquisition comes on the next frame.
        m_Tw.StepSeconds(3f);
        Move(target, k_Away);
        m_Tw.PhysicsStep();
        Move(target, new Vector3(2f, 0f, 0f));
        // Read before the step, so the difference to the pick is the length of that one step, 0.02
        // s.
        var back = Clock.time;
        m_Tw.PhysicsStep();
        Assert.Equal(3, acquiredAt.Count);
        Assert.InRange(acquiredAt[2] - back, 0.019f, 0.021f);
    }

    [Fact]
    public void Destroyed_and_dead_entries_are_pruned_by_the_search()
    {
        // The one-second rate holds the search back long enough to see the stale entries in the
        // list before it removes them.
        var targetter = WeaponFixture.Targetter(Vector3.Zero, searchRate: 1f);
        var destroyed = WeaponFixture.Target(new Vector3(1f, 0f, 0f), name: "destroyed");
        var dead = WeaponFixture.Target(new Vector3(0f, 0f, 1.5f), name: "dead");
        var alive = WeaponFixture.Target(new Vector3(4f, 0f, 0f), name: "alive");
        m_Tw.PhysicsStep();
        Assert.Equal(3, targetter.GetAllTargets().Count);

        // Neither way out of play tells the targetter: destruction sends no exit, a bare health write no removal.
        EngineObject.Destroy(destroyed.sceneObject);
        dead.configuration.SetHealth(0f);
        m_Tw.PhysicsStep();
        Assert.Equal(3, targetter.GetAllTargets().Count);

        m_Tw.StepSeconds(1f);
        // The destroyed target at distance 1 and the dead one at 1.5 are both nearer than alive at
        // 4, so picking alive shows that they were skipped and not merely outranked.
        Assert.Same(alive, targetter.GetTarget());
        Assert.Equal(new[] { alive }, targetter.GetAllTargets());
    }

    /// <summary>
    /// A missing alignment on either side permits harm. With both present the victim must be among
    /// the owner's opponents, which rules out neutral and the owner's own side.
    /// </summary>
    [Theory]
    [InlineData(null, "enemy", true)]
    [InlineData("player", "enemy", true)]
    [InlineData("player", null, true)]
    [InlineData("player", "neutral", false)]
    [InlineData("player", "player", false)]
    public void Only_targets_the_owner_may_harm_are_listed(string owner, string victim, bool listed)
    {
        var (player, enemy, neutral) = WeaponFixture.Sides();
        // A null name falls through to the default arm and yields no alignment at all.
        SimpleAlignment Pick(string n) => n switch { "player" => player, "enemy" => enemy, "neutral" => neutral, _ => null };
        var targetter = WeaponFixture.Targetter(Vector3.Zero);
        targetter.alignment = Pick(owner);
        var entered = 0;
        targetter.targetEntersRange += _ => entered++;

        WeaponFixture.Target(new Vector3(2f, 0f, 0f), alignment: Pick(victim));
        m_Tw.PhysicsStep();

        Assert.Equal(listed ? 1 : 0, targetter.GetAllTargets().Count);
        // The entry event is filtered like the list: a target that may not be harmed raises
        // nothing.
        Assert.Equal(listed ? 1 : 0, entered);
        Assert.Equal(listed, targetter.GetTarget() is not null);
    }

    [Fact]
    public void Objects_without_a_targetable_are_ignored()
    {
        var targetter = WeaponFixture.Targetter(Vector3.Zero);
        var rock = new SceneObject("rock");
        // Well inside the trigger and with a collider and a body like a real target, so the
        // missing Targetable is the one reason left to ignore it.
        rock.transform.position = new Vector3(1f, 0f, 0f);
        rock.AddComponent<SphereCollider>();
        rock.AddComponent<Body>().isKinematic = true;
        m_Tw.PhysicsStep();
        Assert.Empty(targetter.GetAllTargets());
    }

    [Fact]
    public void The_effect_radius_is_the_authored_radius_of_a_sphere_or_capsule_and_zero_otherwise()
    {
        var obj = new SceneObject("ranges");
        // A scale of 2 would make a sphere of radius 3 reach 6 units in the world; the expected 3
        // shows that the scale is not applied.
        obj.transform.localScale = new Vector3(2f, 2f, 2f);
        var targetter = obj.AddComponent<Targetter>();
        Assert.Equal(0f, targetter.effectRadius);

        var sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = 3f;
        targetter.attachedCollider = sphere;
        Assert.Equal(3f, targetter.effectRadius);

        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = 4f;
        // Differs from the radius so that the two cannot be mistaken for each other.
        capsule.height = 10f;
        targetter.attachedCollider = capsule;
        Assert.Equal(4f, targetter.effectRadius);

        targetter.attachedCollider = obj.AddComponent<BoxCollider>();
        Assert.Equal(0f, targetter.effectRadius);
    }

    [Fact]
    public void Reset_empties_the_list_drops_every_listener_and_levels_the_turret()
    {
        var targetter = WeaponFixture.Targetter(Vector3.Zero);
        var log = new WeaponFixture.EventLog(targetter);
        // The turret stands at height 1, so this target is 3 below and 3 ahead. That needs a pitch
        // of 45 degrees and gives the reset a rotation to undo.
        var target = WeaponFixture.Target(new Vector3(0f, -2f, 3f));
        m_Tw.PhysicsStep();
        Assert.NotNull(targetter.GetTarget());
        Assert.NotEqual(Quaternion.Identity, targetter.turret.localRotation);

        targetter.ResetTargetter();
        // Clears what was logged up to and including the reset; whatever appears afterwards would
        // have to come from a listener that survived it.
        log.events.Clear();

        Assert.Empty(targetter.GetAllTargets());
        Assert.Null(targetter.GetTarget());
        Assert.Equal(Quaternion.Identity, targetter.turret.localRotation);

        // Still inside the trigger, so it is not listed again; once it comes back it is, with nobody told.
        m_Tw.PhysicsStep();
        Assert.Empty(targetter.GetAllTargets());
        Move(target, k_Away);
        m_Tw.PhysicsStep();
        Move(target, new Vector3(0f, -2f, 3f));
        m_Tw.PhysicsStep();
        Assert.Same(target, targetter.GetTarget());
        Assert.Empty(log.events);

        // A reset target's later removal does not reach the targetter twice.
        target.Kill();
        Assert.Empty(targetter.GetAllTargets());
    }

    /// <summary>
    /// Whole turns are dropped first, then a value beyond half a turn is brought back: 181 - 360 =
    /// -179, and -725 leaves -5. Both 180 and -180 stay as they are, so 540 gives 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(359f, -1f)]
    [InlineData(-181f, 179f)]
    [InlineData(-180f, -180f)]
    [InlineData(540f, 180f)]
    [InlineData(-725f, -5f)]
    public void Wrap180_keeps_the_sign_of_the_remainder(float angle, float expected) =>
        Assert.Equal(expected, Targetter.Wrap180(angle), 4);
}
