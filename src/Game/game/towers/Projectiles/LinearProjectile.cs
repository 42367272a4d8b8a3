using System.Numerics;
using ActionGameFramework.Helpers;
using Bastionfall.Engine;

namespace ActionGameFramework.Projectiles;

/// <summary>
/// A projectile that flies straight along its facing, optionally speeding up. The physics body on
/// its object carries the motion; switch the body's gravity off for a straight flight.
/// </summary>
public class LinearProjectile : Behaviour, IProjectile
{
    /// <summary>Speed gained per second along the facing, units/s².</summary>
    public float acceleration;

    public float startSpeed;

    protected bool m_Fired;
    protected Body m_Rigidbody;

    public event Action fired;

    public virtual void FireAtPoint(Vector3 startPoint, Vector3 targetPoint)
    {
        MoveTo(startPoint);
        Fire(Ballistics.CalculateLinearFireVector(startPoint, targetPoint, startSpeed));
    }

    public virtual void FireInDirection(Vector3 startPoint, Vector3 fireVector)
    {
        MoveTo(startPoint);
        if (FloatMath.Abs(startSpeed) < float.Epsilon)
            startSpeed = 0.001f;
        Fire(MathUtil.NormalizedOrZero(fireVector) * startSpeed);
    }

    public virtual void FireAtVelocity(Vector3 startPoint, Vector3 fireVelocity)
    {
        MoveTo(startPoint);
        startSpeed = fireVelocity.Length();
        Fire(fireVelocity);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Rigidbody = GetComponent<Body>();
        if (m_Rigidbody is null)
            throw new InvalidOperationException(
                $"The projectile '{name}' needs a physics body on the same scene object to fly.");
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!m_Fired || FloatMath.Abs(acceleration) < float.Epsilon)
            return;
        m_Rigidbody.velocity += transform.forward * acceleration * Clock.deltaTime;
    }

    protected virtual void Fire(Vector3 firingVector)
    {
        m_Fired = true;
        FaceAlong(firingVector);
        m_Rigidbody.velocity = firingVector;
        fired?.Invoke();
    }

    /// <summary>Places the projectile at a launch point as a jump, so nothing between is swept.</summary>
    protected void MoveTo(Vector3 point) => m_Rigidbody.position = point;

    /// <summary>Turns the body to look along <paramref name="direction"/>; a zero direction leaves it as it is.</summary>
    protected void FaceAlong(Vector3 direction)
    {
        if (direction.LengthSquared() > 1e-12f)
            m_Rigidbody.rotation = MathUtil.LookRotation(direction, Axes.up);
    }
}
