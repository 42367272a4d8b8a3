/*
 * Tests the ballistic projectile by itself: solving for angle or speed, the flight that follows,
 * and passing through scenery for a short time after firing. Shell builds a configured copy, a
 * Fire call launches it, and physics is stepped in 0.02 s steps. Aiming tests fly the shell with
 * Land and compare the landing point with the target. Scenery tests switch gravity off, send the
 * shell along X at walls, and read the collisions from a HitLog. IgnoreCollision has to follow the
 * Fire call, because firing again ends any earlier ignoring.
 */
using System.Numerics;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Projectiles;

public sealed class BallisticProjectileTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// The values are set on the template and then copied, so the shell under test gets them the
    /// way a launched one does.
    /// </summary>
    static BallisticProjectile Shell(BallisticFireMode mode, BallisticArcHeight arc = BallisticArcHeight.UseLow,
        float speed = 0f, float angle = 0f)
    {
        var template = ProjectileFixture.Template<BallisticProjectile>("shell", gravity: true);
        template.fireMode = mode;
        template.arcPreference = arc;
        template.startSpeed = speed;
        template.firingAngle = angle;
        return ProjectileFixture.Copy(template);
    }

    /// <summary>Flies the shell until it comes back down to the height it started at; where it lands.</summary>
    Vector3 Land(BallisticProjectile shell)
    {
        var body = shell.GetComponent<Body>();
        var startY = shell.transform.position.Y;
        for (var i = 0; i < 1000; i++)
        {
            m_Tw.PhysicsStep();
            // Both conditions are needed: the height alone could be met before the shell has
            // risen, and falling alone is true from the top of the arc onwards.
            if (body.velocity.Y < 0f && shell.transform.position.Y <= startY)
                return shell.transform.position;
        }
        // 1000 steps are 20 s of flight. Throwing makes a shell that never lands a clear failure
        // instead of an endless loop.
        throw new InvalidOperationException("The shell never came down.");
    }

    [Theory]
    [InlineData(BallisticArcHeight.UseLow, 12.9f)]
    [InlineData(BallisticArcHeight.UseHigh, 77.1f)]
    public void Aimed_at_launch_speed_it_takes_the_arc_asked_for_and_lands_on_the_target(BallisticArcHeight arc,
        float angle)
    {
        var shell = Shell(BallisticFireMode.UseLaunchSpeed, arc, speed: 15f);
        shell.FireAtPoint(Vector3.Zero, new Vector3(6f, 0f, 8f));

        // The target is 10 units away, so sin(2a) = g d / v² = 9.81 * 10 / 225 = 0.436. That gives
        // 2a = 25.8 degrees and a low arc of 12.9, and the high arc is its complement, 90 - 12.9 =
        // 77.1.
        Assert.Equal(angle, shell.firingAngle, 0.1f);
        Assert.Equal(15f, shell.GetComponent<Body>().velocity.Length(), 3);
        // Integrated in 0.02 s steps: within a few tenths of the exact arc.
        var landed = Land(shell);
        // Height is dropped from the comparison because the landing step ends slightly below the
        // starting height.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 8f), landed with { Y = 0f }) < 0.4f, $"landed at {landed}");
    }

    [Fact]
    public void Aimed_at_a_launch_angle_it_finds_the_speed_and_lands_on_the_target()
    {
        var shell = Shell(BallisticFireMode.UseLaunchAngle, angle: 45f);
        shell.FireAtPoint(Vector3.Zero, new Vector3(10f, 0f, 0f));

        // At 45 degrees sin(2a) is 1, so v² = g d = 98.1 and the speed is about 9.9.
        Assert.Equal(FloatMath.Sqrt(9.81f * 10f), shell.startSpeed, 3);
        Assert.Equal(45f, MathUtil.Angle(Vector3.UnitX, shell.GetComponent<Body>().velocity), 2);
        Assert.Equal(10f, Land(shell).X, 0.4f);
    }

    [Fact]
    public void A_target_out_of_reach_leaves_the_shell_to_drop_with_no_angle()
    {
        // At speed 9 the longest reach on level ground is v² / g = 81 / 9.81, about 8.3 units, so
        // no angle reaches 10. The result is NaN and not an exception, so callers have to test for
        // it.
        var shell = Shell(BallisticFireMode.UseLaunchSpeed, speed: 9f);
        shell.FireAtPoint(Vector3.Zero, new Vector3(10f, 0f, 0f));
        Assert.True(float.IsNaN(shell.firingAngle));
        Assert.Equal(Vector3.Zero, shell.GetComponent<Body>().velocity);
    }

    [Fact]
    public void An_unknown_fire_mode_is_an_argument_error()
    {
        // The cast makes a value that matches no known mode. It is only rejected when the shell is
        // aimed, not when the field is set.
        var shell = Shell((BallisticFireMode)7);
        Assert.Throws<ArgumentOutOfRangeException>(() => shell.FireAtPoint(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void In_flight_the_shell_faces_along_its_velocity()
    {
        var shell = Shell(BallisticFireMode.UseLaunchAngle, angle: 60f);
        shell.FireAtPoint(Vector3.Zero, new Vector3(10f, 0f, 0f));
        // 60 steps are 1.2 s. At 60 degrees over 10 units the shell leaves at about 10.6 and peaks
        // near 0.94 s, so it is already on its way down and its facing must have turned with it.
        m_Tw.PhysicsStep(60);
        var velocity = shell.GetComponent<Body>().velocity;
        Assert.True(velocity.Y < 0f);
        Assert.True(MathUtil.Angle(velocity, shell.transform.forward) < 1f);
    }

    /// <summary>A thin static wall across the X axis at <paramref name="x"/>.</summary>
    static BoxCollider Wall(float x)
    {
        var obj = new SceneObject($"wall {x}");
        obj.transform.position = new Vector3(x, 0f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 10f, 10f);
        return box;
    }

    [Fact]
    public void Ignored_scenery_is_passed_through_for_the_ignore_time_only()
    {
        var near = Wall(1f);
        var far = Wall(6f);
        var shell = Shell(BallisticFireMode.UseLaunchSpeed);
        var hits = new List<string>();
        shell.sceneObject.AddComponent<HitLog>().hits = hits;
        // Without gravity the shell stays level, so distance is simply 10 units a second.
        shell.GetComponent<Body>().useGravity = false;
        var own = shell.GetComponent<SphereCollider>();

        shell.FireAtVelocity(Vector3.Zero, new Vector3(10f, 0f, 0f));
        // The null entry checks that a gap in the scenery list is skipped.
        shell.IgnoreCollision(new Collider[] { near, far, null });
        Assert.True(Physics.GetIgnoreCollision(near, own));

        // 30 steps are 0.6 s, or 6 units: through the near wall at x = 1, with the ignoring over
        // at about x = 3.5, and into the far wall at x = 6.
        m_Tw.PhysicsStep(30);
        // Through the near wall at 0.1 s; at 0.35 s the ignoring ends, before the far wall is reached.
        Assert.False(Physics.GetIgnoreCollision(near, own));
        Assert.False(Physics.GetIgnoreCollision(far, own));
        Assert.Equal(new[] { "wall 6" }, hits);
    }

    [Fact]
    public void Without_an_ignore_time_nothing_is_passed_through()
    {
        var near = Wall(1f);
        var shell = Shell(BallisticFireMode.UseLaunchSpeed);
        // Zero turns the feature off, so the IgnoreCollision call below must leave the wall solid.
        shell.collisionIgnoreTime = 0f;
        var hits = new List<string>();
        shell.sceneObject.AddComponent<HitLog>().hits = hits;
        shell.GetComponent<Body>().useGravity = false;

        shell.FireAtVelocity(Vector3.Zero, new Vector3(10f, 0f, 0f));
        shell.IgnoreCollision(new Collider[] { near });
        // 10 steps carry the shell 2 units, enough to meet the wall at x = 1.
        m_Tw.PhysicsStep(10);
        Assert.Equal(new[] { "wall 1" }, hits);
    }

    [Fact]
    public void A_shell_fired_again_before_its_ignore_time_ran_out_stops_passing_through_the_old_scenery()
    {
        var near = Wall(1f);
        var shell = Shell(BallisticFireMode.UseLaunchSpeed);
        var own = shell.GetComponent<SphereCollider>();
        shell.FireAtVelocity(Vector3.Zero, new Vector3(10f, 0f, 0f));
        shell.IgnoreCollision(new Collider[] { near });
        // Only 0.02 s pass, so the ignoring is still in force when the shell is fired again.
        m_Tw.PhysicsStep();

        shell.FireAtVelocity(new Vector3(0f, 0f, 3f), new Vector3(10f, 0f, 0f));

        // Pooled shells are reused, and a leftover ignored pair would let the next shot pass
        // through scenery it was never told to ignore.
        Assert.False(Physics.GetIgnoreCollision(near, own));
    }
}

/// <summary>Notes the names of what its object collides with.</summary>
public sealed class HitLog : Behaviour
{
    /// <summary>
    /// The test supplies the list and keeps its own reference to it. It must be set before the
    /// first collision, since the handler adds to it without a null check.
    /// </summary>
    public List<string> hits;

    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        hits.Add(collision.collider.name);
    }
}
