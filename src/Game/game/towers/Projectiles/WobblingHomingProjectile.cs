using System.Numerics;
using Bastionfall.Engine;

namespace ActionGameFramework.Projectiles;

/// <summary>
/// A homing missile that first weaves about at random for a while, then turns smoothly onto its
/// target and from then on homes like its base.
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

    // Euler angles in degrees.
    protected Vector3 m_WobbleVector;
    protected Vector3 m_TargetWobbleVector;

    public State state => m_State;

    protected override void Fire(Vector3 firingVector)
    {
        m_TargetWobbleVector = RandomWobble();
        m_WobbleDuration = Rng.Range(wobbleTimeRange.X, wobbleTimeRange.Y);
        base.Fire(firingVector);
        m_State = State.Wobbling;
        m_CurrentWobbleTime = 0f;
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
        if (m_CurrentWobbleTime >= m_WobbleDuration)
        {
            m_State = State.Turning;
            m_CurrentTurnTime = 0f;
        }
        m_WobbleChangeTime += dt * wobbleDirectionChangeSpeed;
        if (m_WobbleChangeTime >= 1f)
        {
            m_WobbleChangeTime = 0f;
            m_TargetWobbleVector = RandomWobble();
            m_WobbleVector = Vector3.Zero;
        }
        m_WobbleVector = MathUtil.Lerp(m_WobbleVector, m_TargetWobbleVector, m_WobbleChangeTime);
        m_Rigidbody.velocity = Vector3.Transform(m_Rigidbody.velocity, MathUtil.Euler(m_WobbleVector));
        FaceAlong(m_Rigidbody.velocity);
    }

    void Turn(float dt)
    {
        m_CurrentTurnTime += dt;
        var heading = GetHeading();
        if (heading != Vector3.Zero)
        {
            var towards = MathUtil.LookRotation(heading, Axes.up);
            var t = MathUtil.Clamp01(m_CurrentTurnTime / turningTime);
            m_Rigidbody.rotation = Quaternion.Lerp(m_Rigidbody.rotation, towards, t);
        }
        m_Rigidbody.velocity = transform.forward * m_Rigidbody.velocity.Length();
        if (m_CurrentTurnTime >= turningTime)
            m_State = State.Targeting;
    }

    Vector3 RandomWobble() =>
        new(Rng.Range(-wobbleMagnitude, wobbleMagnitude), Rng.Range(-wobbleMagnitude, wobbleMagnitude), 0f);
}
