/*
 * Checks the straight-flying projectile: its three ways of being fired, its flight under constant
 * acceleration, and its handling of zero speed, a zero-length aim and a missing body. Fresh sets
 * speed and acceleration on a template and returns a copy, which the tests fire and then inspect
 * at once or after physics steps. Velocity reads the physics body, so the checks cover what
 * actually moves the object.
 */
using System.Numerics;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Projectiles;

public sealed class LinearProjectileTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    LinearProjectile Fresh(float speed, float acceleration = 0f)
    {
        var template = ProjectileFixture.Template<LinearProjectile>();
        template.startSpeed = speed;
        template.acceleration = acceleration;
        return ProjectileFixture.Copy(template);
    }

    static Vector3 Velocity(Component c) => c.GetComponent<Body>().velocity;

    [Fact]
    public void Fired_at_a_point_it_starts_there_faces_the_target_and_flies_at_its_start_speed()
    {
        var shot = Fresh(5f);
        var fired = 0;
        shot.fired += () => fired++;
        var start = new Vector3(1f, 2f, 3f);

        // The target is (11, 2, 13), an offset of (10, 0, 10) from the start, so the shot must
        // face halfway between +x and +z.
        shot.FireAtPoint(start, new Vector3(1f, 2f, 13f) + new Vector3(10f, 0f, 0f));

        Assert.Equal(1, fired);
        Assert.Equal(start, shot.transform.position);
        var expected = Vector3.Normalize(new Vector3(10f, 0f, 10f));
        Assert.Equal(5f, Velocity(shot).Length(), 4);
        Assert.True(Vector3.Distance(expected, shot.transform.forward) < 1e-4f);
        Assert.True(Vector3.Distance(expected * 5f, Velocity(shot)) < 1e-4f);
    }

    /// <summary>
    /// The times solve 10 = 5t + at²/2. Without acceleration t = 2; with a = 2 it is (-5 +
    /// sqrt(65)) / 2 = 1.5311289.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(2f, 1.5311289f)]
    public void It_covers_ten_units_in_the_linear_flight_time(float acceleration, float flightTime)
    {
        var shot = Fresh(5f, acceleration);
        shot.FireAtPoint(Vector3.Zero, new Vector3(10f, 0f, 0f));

        // Flight time becomes whole steps: 2 s is 100 steps, and 1.531 s is 76.6, rounded to 77.
        m_Tw.PhysicsStep(MathUtil.RoundToInt(flightTime / TimeState.k_FixedDelta));

        // The flight is integrated in 0.02 s steps, so it is close to the formula, not exactly on it.
        Assert.Equal(10f, shot.transform.position.X, 0.1f);
        Assert.Equal(5f + acceleration * flightTime, Velocity(shot).Length(), 0.1f);
    }

    [Fact]
    public void Fired_in_a_direction_without_speed_it_creeps_at_a_thousandth()
    {
        var shot = Fresh(0f);
        // The direction's length of 4 must not affect the speed. The zero start speed is itself
        // replaced by 0.001, as the next check shows.
        shot.FireInDirection(Vector3.One, new Vector3(0f, 0f, -4f));
        Assert.Equal(0.001f, shot.startSpeed);
        Assert.Equal(new Vector3(0f, 0f, -0.001f), Velocity(shot));
        Assert.Equal(Vector3.One, shot.transform.position);
    }

    [Fact]
    public void Fired_at_a_velocity_it_takes_that_speed_as_its_own()
    {
        var shot = Fresh(1f);
        shot.FireAtVelocity(Vector3.Zero, new Vector3(3f, 0f, 4f));
        // The length of (3, 0, 4) is 5, which overwrites the speed of 1 set on the template.
        Assert.Equal(5f, shot.startSpeed);
        Assert.Equal(new Vector3(3f, 0f, 4f), Velocity(shot));
    }

    [Fact]
    public void Fired_at_its_own_muzzle_it_stays_put_rather_than_fly_off_undefined()
    {
        var shot = Fresh(5f);
        // Start and target coincide, so there is no direction to normalise; a NaN velocity would
        // spoil the position within the steps that follow.
        shot.FireAtPoint(Vector3.One, Vector3.One);
        m_Tw.PhysicsStep(3);
        Assert.Equal(Vector3.One, shot.transform.position);
    }

    [Fact]
    public void A_projectile_without_a_body_is_refused_when_it_is_made()
    {
        var obj = new SceneObject("no body");
        // The body is required when the component is added, not when it is fired, so a template
        // must get its Body before its projectile component.
        var e = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<LinearProjectile>());
        Assert.Equal("The projectile 'no body' needs a physics body on the same scene object to fly.", e.Message);
    }
}
