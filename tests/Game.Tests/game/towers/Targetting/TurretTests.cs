/*
 * Checks how a targetter aims its turret: snapping to a target, clamping the pitch, idling after a
 * loss and coping with a turret that has been moved. Tracking sets up a tower and one target, and
 * steps once so that the target is acquired and aimed at before the test continues. Angles are in
 * degrees, with positive pitch pointing down and yaw 0 along +Z. The turret starts one unit above
 * the tower, so expected angles are worked out from (0, 1, 0) and not from the origin.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using TowerDefense.Targetting;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Targetting;

public sealed class TurretTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>A targetter at the origin whose turret sits at (0, 1, 0), tracking one target.</summary>
    (Targetter targetter, Targetable target) Tracking(Vector3 target, float minPitch = 0f, float maxPitch = 359f,
        bool onlyY = false)
    {
        // Radius 10 instead of the fixture's 5 leaves room for the farther targets and for the
        // tower to be moved without losing them.
        var targetter = WeaponFixture.Targetter(Vector3.Zero, radius: 10f);
        // X is the lowest pitch and Y the highest.
        targetter.turretXRotationRange = new Vector2(minPitch, maxPitch);
        targetter.onlyYTurretRotation = onlyY;
        var t = WeaponFixture.Target(target);
        m_Tw.PhysicsStep();
        Assert.Same(t, targetter.GetTarget());
        return (targetter, t);
    }

    /// <summary>
    /// Euler angles may read back as 0 to 360, so a pitch of -10 could appear as 350; wrapping
    /// makes it comparable with signed limits.
    /// </summary>
    static float Pitch(Transform turret) => Targetter.Wrap180(turret.eulerAngles.X);

    /// <summary>
    /// Take the last row: from the turret the target lies at (4, -6, 2), a level distance of
    /// sqrt(20) = 4.47. The pitch is atan(6 / 4.47) = 53.3 and the yaw atan(4 / 2) = 63.43.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 5f, 0f, 0f)] // level, straight ahead
    [InlineData(5f, 1f, 0f, 0f, 90f)] // level, to the right
    [InlineData(-5f, 1f, -5f, 0f, 225f)]
    [InlineData(0f, -2f, 3f, 45f, 0f)] // below: positive pitch
    [InlineData(0f, 4f, 3f, 0f, 0f)] // above: the negative pitch it needs is clamped to 0
    [InlineData(-3f, -2f, -3f, 35.26f, 225f)] // below and behind to the left: both at once
    [InlineData(4f, -5f, 2f, 53.3f, 63.43f)]
    public void The_turret_snaps_at_its_target_within_the_pitch_range(float x, float y, float z, float pitch, float yaw)
    {
        var (targetter, _) = Tracking(new Vector3(x, y, z));
        var euler = targetter.turret.eulerAngles;
        Assert.Equal(pitch, Pitch(targetter.turret), 2);
        Assert.Equal(yaw, euler.Y, 2);
    }

    [Fact]
    public void The_pitch_is_clamped_to_the_authored_range()
    {
        // The target is 5 below the turret and 5 ahead, which calls for 45 degrees, so the upper
        // limit of 30 decides.
        var (targetter, _) = Tracking(new Vector3(0f, -4f, 5f), minPitch: -10f, maxPitch: 30f);
        Assert.Equal(30f, Pitch(targetter.turret), 2);
    }

    [Fact]
    public void Only_y_rotation_ignores_the_height_of_the_target()
    {
        // The target lies 4 below the turret and would need a pitch of about 43 degrees; it stays
        // at 0 while the yaw still follows.
        var (targetter, _) = Tracking(new Vector3(3f, -3f, 3f), onlyY: true);
        Assert.Equal(0f, Pitch(targetter.turret), 2);
        Assert.Equal(45f, targetter.turret.eulerAngles.Y, 2);
    }

    [Fact]
    public void The_turret_follows_a_moving_target_every_frame()
    {
        var (targetter, target) = Tracking(new Vector3(0f, 1f, 5f));
        // The small z makes the exact yaw about 89.9, hence the comparison to whole degrees.
        target.transform.position = new Vector3(5f, 1f, 0.01f);
        m_Tw.PhysicsStep();
        Assert.Equal(90f, targetter.turret.eulerAngles.Y, 0);
    }

    [Fact]
    public void After_losing_its_target_the_turret_waits_then_turns_slowly_and_eases_its_pitch_level()
    {
        var (targetter, target) = Tracking(new Vector3(0f, -2f, 3f));
        Assert.Equal(45f, Pitch(targetter.turret), 2);
        var held = targetter.turret.rotation;

        target.Kill();
        // The idle pause (2 s) leaves the turret exactly where it was.
        m_Tw.StepSeconds(1.95f);
        Assert.Equal(held, targetter.turret.rotation);
        // Carries the clock just past the two-second pause, so that the first measured step
        // already belongs to the idle turn.
        m_Tw.StepSeconds(0.1f);

        // Then a steady yaw no faster than the idle speed, and a pitch that only sinks towards level.
        var yawSteps = new List<float>();
        var lastYaw = targetter.turret.eulerAngles.Y;
        var lastPitch = Pitch(targetter.turret);
        // 250 steps of 0.02 s cover five seconds, enough for the pitch to ease from 45 to below 1
        // degree.
        for (var i = 0; i < 250; i++)
        {
            m_Tw.PhysicsStep();
            var yaw = targetter.turret.eulerAngles.Y;
            // DeltaAngle takes the short way round, so passing from 359 to 1 counts as 2 degrees
            // and does not spoil the speed.
            yawSteps.Add(MathUtil.DeltaAngle(lastYaw, yaw) / TimeState.k_FixedDelta);
            lastYaw = yaw;
            var pitch = Pitch(targetter.turret);
            Assert.InRange(pitch, 0f, lastPitch + 1e-3f);
            lastPitch = pitch;
        }
        var speed = yawSteps[0];
        // The turn may go either way, so only its size is checked: it must move, and no faster
        // than idleRotationSpeed.
        Assert.InRange(FloatMath.Abs(speed), 0.01f, targetter.idleRotationSpeed);
        Assert.All(yawSteps, s => Assert.Equal(speed, s, 1));
        Assert.InRange(lastPitch, 0f, 1f);
    }

    [Fact]
    public void A_new_target_ends_the_idle_turn_and_the_turret_snaps_to_it()
    {
        var (targetter, first) = Tracking(new Vector3(0f, 1f, 5f));
        first.Kill();
        // Two seconds of pause and about two of turning, so the turret has left its old heading
        // when the new target appears.
        m_Tw.StepSeconds(4f);

        WeaponFixture.Target(new Vector3(-5f, 1f, 0f));
        m_Tw.PhysicsStep();
        Assert.Equal(270f, targetter.turret.eulerAngles.Y, 2);
        Assert.Equal(0f, Pitch(targetter.turret), 2);
    }

    /// <summary>
    /// Each value changes the turret's world position or rotation, or replaces the turret, by a
    /// different route. A new value needs its own arm in the switch and its own InlineData row.
    /// </summary>
    public enum TurretMove
    {
        TowerMoved,
        TowerScaled,
        TowerTurned,
        TurretOffsetChanged,
        MountAboveMoved,
        MountTurned,
        TurretHungElsewhere,
        AnotherTurret,
    }

    /// <summary>Where the turret stands is remembered between frames; each way of moving it must be seen.</summary>
    [Theory]
    [InlineData(TurretMove.TowerMoved)]
    [InlineData(TurretMove.TowerScaled)]
    [InlineData(TurretMove.TowerTurned)]
    [InlineData(TurretMove.TurretOffsetChanged)]
    [InlineData(TurretMove.MountAboveMoved)]
    [InlineData(TurretMove.MountTurned)]
    [InlineData(TurretMove.TurretHungElsewhere)]
    [InlineData(TurretMove.AnotherTurret)]
    public void The_turret_aims_from_where_it_stands_after_it_is_moved(TurretMove move)
    {
        var (targetter, target) = Tracking(new Vector3(4f, 1f, 3f));
        var tower = targetter.transform;
        // The turret on a mount, so a move above its parent is one more case.
        var mount = new SceneObject("mount", tower).transform;
        // Passing false keeps the local offset, and the mount sits at the tower's origin, so the
        // turret does not move yet.
        targetter.turret.SetParent(mount, false);
        // Aims once before the change, so that there is a remembered pose which could be out of
        // date.
        m_Tw.Step();
        AssertAimsAt(targetter.turret, target);

        switch (move)
        {
            case TurretMove.TowerMoved:
                // The target is now about 7.3 units from the tower, still inside the radius of 10.
                tower.position = new Vector3(0f, 0f, -3f);
                break;
            case TurretMove.TowerScaled:
                // Scales the turret's offset as well, which lifts it from height 1 to 3.
                tower.localScale = new Vector3(3f, 3f, 3f);
                break;
            case TurretMove.TowerTurned:
                tower.rotation = Quaternion.CreateFromAxisAngle(Axes.up, 1.1f);
                break;
            case TurretMove.TurretOffsetChanged:
                // At height 4 the turret looks down at the target at height 1, a direction the
                // pitch limits of 0 to 359 allow.
                targetter.turret.localPosition = new Vector3(-2f, 4f, 1f);
                break;
            case TurretMove.MountAboveMoved:
                mount.localPosition = new Vector3(1f, 2f, -2f);
                break;
            case TurretMove.MountTurned:
                mount.localRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 0f)), 0.7f);
                break;
            case TurretMove.TurretHungElsewhere:
                var turned = new SceneObject("turned mount", tower).transform;
                turned.localRotation = Quaternion.CreateFromAxisAngle(Axes.up, -2f);
                targetter.turret.SetParent(turned, false);
                break;
            case TurretMove.AnotherTurret:
                var other = new SceneObject("other turret", tower).transform;
                other.localPosition = new Vector3(-3f, 2.5f, 2f);
                targetter.turret = other;
                break;
        }
        m_Tw.Step();
        // The move must not cost the target, otherwise the aim would be judged against something
        // no longer tracked.
        Assert.Same(target, targetter.GetTarget());
        AssertAimsAt(targetter.turret, target);
        // And again, from what it remembered.
        m_Tw.Step();
        AssertAimsAt(targetter.turret, target);
    }

    static void AssertAimsAt(Transform turret, Targetable target)
    {
        var towards = Vector3.Normalize(target.position - turret.position);
        // A dot product of 0.9999 allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(turret.forward, towards) > 0.9999f,
            $"turret at {turret.position} faces {turret.forward}, target lies along {towards}");
    }
}
