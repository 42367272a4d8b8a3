using System.Numerics;
using Bastionfall.Engine;

namespace ActionGameFramework.Projectiles;

/// <summary>
/// A homing missile that first weaves about its launch line for a while, then turns smoothly onto
/// its target and from then on homes like its base. The weave is an offset from the launch line
/// that moves with game time, not a turn added every frame, so the flight is the same at any
/// frame rate and never strays more than <see cref="wobbleMagnitude"/> from the line.
/// </summary>
public class WobblingHomingProjectile : HomingLinearProjectile
{
    public enum State
    {
        Wobbling = 0,
        Turning = 1,
        Targeting = 2,
    }

    /// <summary>Range (min, max) of the weaving time, in seconds.</summary>
    public Vector2 wobbleTimeRange = new(1f, 2f);

    /// <summary>How many times a second the weave picks a new direction.</summary>
    public float wobbleDirectionChangeSpeed = 4f;

    /// <summary>Largest weave angle about each axis, in degrees.</summary>
    public float wobbleMagnitude = 7f;

    /// <summary>Seconds spent turning from the weave onto the target.</summary>
    public float turningTime = 0.5f;

    protected State m_State;
    protected float m_CurrentWobbleTime;
    protected float m_WobbleDuration;
    protected float m_CurrentTurnTime;
    protected float m_WobbleChangeTime;

    // Euler angles in degrees, off the launch line: now, and the two ends of the current sweep.
    protected Vector3 m_WobbleVector;
    protected Vector3 m_TargetWobbleVector;
    Vector3 m_WobbleFrom;

    Quaternion m_LaunchRotation;
    Quaternion m_TurnFrom;

    public State state => m_State;

    protected override void Fire(Vector3 firingVector)
    {
        m_TargetWobbleVector = RandomWobble();
        m_WobbleDuration = Rng.Range(wobbleTimeRange.X, wobbleTimeRange.Y);
        base.Fire(firingVector);
        m_State = State.Wobbling;
        m_CurrentWobbleTime = 0f;
        m_WobbleChangeTime = 0f;
        m_WobbleFrom = Vector3.Zero;
        m_WobbleVector = Vector3.Zero;
        m_LaunchRotation = MathUtil.LookRotation(firingVector, Axes.up);
    }

    // PERF: the weave aims at nothing, so its physics steps need not read the target's velocity.
    // The turn's first aim leads by the velocity of the last step before it, and frames with no step
    // between add up to less than one fixed step; so a step whose frame, plus two fixed steps of
    // margin, could reach the end of the weave still reads it, and the turn sees the same value.
    protected override bool targetVelocityDue
    {
        get
        {
            if (m_State != State.Wobbling)
                return true;
            if (!Clock.TryGetFrameDeltaTime(Clock.frameCount, out var frame))
                return true;
            return m_CurrentWobbleTime + frame + 2f * Clock.fixedDeltaTime >= m_WobbleDuration;
        }
    }

    protected override void OnFrame()
    {
        if (!m_Fired || !hasTarget)
        {
            base.OnFrame();
            return;
        }
        switch (m_State)
        {
            case State.Wobbling:
                Wobble(Clock.deltaTime);
                break;
            case State.Turning:
                Turn(Clock.deltaTime);
                break;
            default:
                base.OnFrame();
                break;
        }
    }

    // No acceleration while weaving or turning.
    void Wobble(float dt)
    {
        m_CurrentWobbleTime += dt;
        var turnNow = m_CurrentWobbleTime >= m_WobbleDuration;
        // Sweeps run on time: a long frame may end one sweep and start the next part-way in.
        m_WobbleChangeTime += dt * wobbleDirectionChangeSpeed;
        while (m_WobbleChangeTime >= 1f)
        {
            m_WobbleChangeTime -= 1f;
            m_WobbleFrom = m_TargetWobbleVector;
            m_TargetWobbleVector = RandomWobble();
        }
        m_WobbleVector = Vector3.Lerp(m_WobbleFrom, m_TargetWobbleVector, m_WobbleChangeTime);
        var rotation = m_LaunchRotation * MathUtil.Euler(m_WobbleVector);
        m_Rigidbody.rotation = rotation;
        m_Rigidbody.velocity = Vector3.Transform(Vector3.UnitZ, rotation) * m_Rigidbody.velocity.Length();
        if (turnNow)
        {
            m_State = State.Turning;
            m_CurrentTurnTime = 0f;
            m_TurnFrom = rotation;
        }
    }

    // From the facing the weave ended on to the target's, by the share of the turning time gone.
    void Turn(float dt)
    {
        m_CurrentTurnTime += dt;
        var heading = GetHeading();
        var rotation = m_Rigidbody.rotation;
        if (heading != Vector3.Zero)
        {
            var towards = MathUtil.LookRotation(heading, Axes.up);
            var t = turningTime > 0f ? MathUtil.Clamp01(m_CurrentTurnTime / turningTime) : 1f;
            rotation = Quaternion.Lerp(m_TurnFrom, towards, t);
            m_Rigidbody.rotation = rotation;
        }
        m_Rigidbody.velocity = Vector3.Transform(Vector3.UnitZ, rotation) * m_Rigidbody.velocity.Length();
        if (m_CurrentTurnTime >= turningTime)
            m_State = State.Targeting;
    }

    Vector3 RandomWobble() =>
        new(Rng.Range(-wobbleMagnitude, wobbleMagnitude), Rng.Range(-wobbleMagnitude, wobbleMagnitude), 0f);
}
