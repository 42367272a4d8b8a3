/*
 * Checks missiles that steer towards a target: plain homing, leading, and the weaving kind that
 * goes through Wobbling, Turning and Targeting. Most tests take a target from Crosser, which walks
 * sideways, and a pooled missile from Missile or MissileTemplate. SetHomingTarget has to come
 * before FireAtPoint, because firing without a target logs an error and leaves the missile where
 * it was placed. The world is then advanced in physics steps or seconds, and health, heading,
 * velocity and state are compared. One hit costs 10 of the target's 100 health, so 90 means
 * exactly one missile connected.
 */
using System.Numerics;
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Core.Utilities;
using TowerDefense.Towers.Projectiles;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Projectiles;

public sealed class HomingProjectileTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public HomingProjectileTests() => ProjectileFixture.Pools();

    public void Dispose() => m_Tw.Dispose();

    static readonly Vector3 k_TargetStart = new(0f, 0f, 10f);

    /// <summary>An armoured target ten units ahead, walking sideways at 4 units a second.</summary>
    Targetable Crosser()
    {
        var target = ProjectileFixture.ArmouredTarget(k_TargetStart);
        target.sceneObject.AddComponent<Walker>().velocity = new Vector3(4f, 0f, 0f);
        // The step runs with the walker already attached, so the target may have left
        // k_TargetStart by the time a caller gets it; aim at target.position instead.
        m_Tw.PhysicsStep();
        return target;
    }

    static T Missile<T>(float speed = 10f) where T : LinearProjectile, new() =>
        ProjectileFixture.Copy(MissileTemplate<T>(speed));

    /// <summary>
    /// Returns the component on the template, so settings made on it reach the copies taken later,
    /// while settings made on a copy affect that copy alone.
    /// </summary>
    static T MissileTemplate<T>(float speed = 10f) where T : LinearProjectile, new()
    {
        var template = ProjectileFixture.Template<T>("missile", configure: t =>
        {
            t.AddComponent<Damager>().damage = 10f;
            t.AddComponent<ContactDestroyer>();
        });
        template.startSpeed = speed;
        return template;
    }

    [Fact]
    public void A_homing_missile_hits_a_crossing_target_that_a_straight_shot_misses()
    {
        var target = Crosser();
        var straight = Missile<LinearProjectile>();
        // The straight shot needs about 1 s to cover ten units at speed 10. By then the target has
        // walked about 4 units aside, far more than its radius of 0.5.
        straight.FireAtPoint(Vector3.Zero, target.position);
        var homing = Missile<HomingLinearProjectile>();
        homing.SetHomingTarget(target);
        // Starting half a unit ahead keeps this missile clear of the straight one, whose ball has
        // a radius of 0.1.
        homing.FireAtPoint(new Vector3(0f, 0f, 0.5f), target.position);

        m_Tw.PhysicsStep(150);

        // 90 rather than 80 shows that only one of the two missiles hit, and the pool checks below
        // show which.
        Assert.Equal(90f, target.configuration.currentHealth);
        Assert.True(ProjectileFixture.IsPooled(homing));
        Assert.False(ProjectileFixture.IsPooled(straight));
    }

    [Fact]
    public void Each_frame_the_missile_points_at_its_target_and_keeps_its_speed()
    {
        var target = Crosser();
        var homing = Missile<HomingLinearProjectile>();
        homing.SetHomingTarget(target);
        homing.FireAtPoint(Vector3.Zero, target.position);

        for (var i = 0; i < 20; i++)
        {
            m_Tw.PhysicsStep();
            var toTarget = Vector3.Normalize(target.position - homing.transform.position);
            // The target moves one step after the turn, so the facing lags it by a step at most.
            Assert.True(MathUtil.Angle(toTarget, homing.transform.forward) < 3f);
            // The length is compared to three decimals: steering may turn the velocity but must
            // not change the speed.
            Assert.Equal(10f, homing.GetComponent<Body>().velocity.Length(), 3);
        }
    }

    [Fact]
    public void A_leading_missile_heads_for_where_the_target_will_be()
    {
        var target = Crosser();
        m_Tw.PhysicsStep(2);
        var homing = Missile<HomingLinearProjectile>();
        homing.leadTarget = true;
        homing.SetHomingTarget(target);
        homing.FireAtPoint(Vector3.Zero, target.position);
        // The missile reads its target's velocity from its second step on.
        m_Tw.PhysicsStep(2);

        var heading = homing.GetHeading();
        var direct = Vector3.Normalize(target.position - homing.transform.position);
        // Ten units at ten units a second: about four units ahead of the target, on its side of travel.
        Assert.True(heading.X > direct.X + 0.2f);
        var expected = Vector3.Normalize(target.position + new Vector3(4f, 0f, 0f) * 1f - homing.transform.position);
        Assert.True(MathUtil.Angle(expected, heading) < 4f);
    }

    [Fact]
    public void When_its_target_is_removed_the_missile_flies_on_straight()
    {
        var target = Crosser();
        var homing = Missile<HomingLinearProjectile>();
        homing.SetHomingTarget(target);
        homing.FireAtPoint(Vector3.Zero, target.position);
        m_Tw.PhysicsStep(10);

        target.Remove();
        // The reference must be cleared as soon as the target is removed, before another physics
        // step runs.
        Assert.Null(homing.homingTarget);
        var velocity = homing.GetComponent<Body>().velocity;
        m_Tw.PhysicsStep(10);

        // An exact comparison, because with no target left nothing may bend or speed up the
        // flight.
        Assert.Equal(velocity, homing.GetComponent<Body>().velocity);
        Assert.True(MathUtil.Angle(velocity, homing.transform.forward) < 0.01f);
        Assert.Equal(Vector3.Zero, homing.GetHeading());
    }

    [Fact]
    public void Without_a_target_it_reports_the_error_and_stays_where_it_was_placed()
    {
        using var log = Log.Capture();
        var homing = Missile<HomingLinearProjectile>();
        var fired = 0;
        homing.fired += () => fired++;

        homing.FireAtPoint(new Vector3(2f, 0f, 0f), k_TargetStart);
        m_Tw.PhysicsStep(5);

        Assert.Equal(1, log.Count(LogLevel.Error, "Homing target has not been specified. Aborting fire."));
        Assert.Equal(0, fired);
        // The launch position is still applied although the firing is aborted; only the movement
        // and the fired event are held back.
        Assert.Equal(new Vector3(2f, 0f, 0f), homing.transform.position);
    }

    [Fact]
    public void A_reused_missile_keeps_chasing_its_new_target_when_an_old_one_dies()
    {
        // The old target stands 50 units behind, so the single step flown towards it cannot bring
        // the missile into contact.
        var old = WeaponFixture.Target(new Vector3(0f, 0f, -50f), name: "old");
        var target = Crosser();
        var template = MissileTemplate<HomingLinearProjectile>();
        var homing = ProjectileFixture.Copy(template);
        homing.SetHomingTarget(old);
        homing.FireAtPoint(Vector3.Zero, old.position);
        m_Tw.PhysicsStep();

        // Back in the pool and out again, now at the crosser; the old target dies on the way.
        Poolable.TryPool(homing.sceneObject);
        var again = ProjectileFixture.Copy(template);
        // The case only means something on the same instance, because any tie to the old target
        // from the first flight would live there.
        Assert.Same(homing, again);
        homing.SetHomingTarget(target);
        homing.FireAtPoint(Vector3.Zero, target.position);
        m_Tw.PhysicsStep(10);
        old.Kill();

        // The death of a target that is no longer chased must not clear the current one.
        Assert.Same(target, homing.homingTarget);
        m_Tw.PhysicsStep(150);
        Assert.Equal(90f, target.configuration.currentHealth);
    }

    [Fact]
    public void A_wobbling_missile_weaves_then_turns_then_homes_in_and_hits()
    {
        var target = Crosser();
        var wobbler = Missile<WobblingHomingProjectile>(speed: 6f);
        wobbler.acceleration = 50f;
        wobbler.SetHomingTarget(target);
        wobbler.FireAtPoint(Vector3.Zero, target.position);
        Assert.Equal(WobblingHomingProjectile.State.Wobbling, wobbler.state);

        var states = new List<WobblingHomingProjectile.State>();
        var body = wobbler.GetComponent<Body>();
        // The 10 s limit on game time makes a missile that never hits fail the checks below
        // instead of looping forever.
        while (wobbler.sceneObject.activeSelf && Clock.time < 10f)
        {
            m_Tw.PhysicsStep();
            // A state is added only when it differs from the last one, so a list of exactly three
            // also proves that the missile never fell back to an earlier state.
            if (states.Count == 0 || states[^1] != wobbler.state)
                states.Add(wobbler.state);
            // Neither weaving nor turning speeds the missile up.
            if (wobbler.state != WobblingHomingProjectile.State.Targeting)
                Assert.Equal(6f, body.velocity.Length(), 3);
        }

        Assert.Equal(new[]
        {
            WobblingHomingProjectile.State.Wobbling,
            WobblingHomingProjectile.State.Turning,
            WobblingHomingProjectile.State.Targeting,
        }, states);
        Assert.Equal(90f, target.configuration.currentHealth);
    }

    [Fact]
    public void A_wobbling_missile_turns_no_later_than_its_longest_weave()
    {
        var target = Crosser();
        // At speed 1 the missile stays far from the target ten units away while the weave and turn
        // run, so no contact cuts the sequence short.
        var wobbler = Missile<WobblingHomingProjectile>(speed: 1f);
        wobbler.wobbleTimeRange = new Vector2(0.2f, 0.4f);
        wobbler.turningTime = 0.3f;
        wobbler.SetHomingTarget(target);
        wobbler.FireAtPoint(Vector3.Zero, target.position);

        // 0.18 s is below the shortest weave of 0.2 s, so the missile must still be weaving
        // whatever length was drawn.
        m_Tw.StepSeconds(0.18f);
        Assert.Equal(WobblingHomingProjectile.State.Wobbling, wobbler.state);
        // At 0.42 s even the longest weave of 0.4 s is over, while a turn begun at the earliest,
        // 0.2 s, lasts until 0.5 s.
        m_Tw.StepSeconds(0.24f);
        Assert.Equal(WobblingHomingProjectile.State.Turning, wobbler.state);
        // At 0.74 s the latest possible end of the turn, 0.4 + 0.3 = 0.7 s, has passed.
        m_Tw.StepSeconds(0.32f);
        Assert.Equal(WobblingHomingProjectile.State.Targeting, wobbler.state);
    }
}
