using System.Numerics;
using ActionGameFramework.Helpers;
using Bastionfall.Engine;

namespace ActionGameFramework.Projectiles;

/// <summary>
/// A lobbed shell: aimed once at launch, then left to gravity (the body on its object must use
/// it). It can pass through chosen colliders, such as the scenery around its tower, for a short
/// time after launch.
/// </summary>
public class BallisticProjectile : Behaviour, IProjectile
{
    public BallisticArcHeight arcPreference;
    public BallisticFireMode fireMode;

    /// <summary>Launch angle in degrees; set by aiming in <see cref="BallisticFireMode.UseLaunchSpeed"/>.</summary>
    public float firingAngle;

    /// <summary>Launch speed; set by aiming in <see cref="BallisticFireMode.UseLaunchAngle"/>.</summary>
    public float startSpeed;

    /// <summary>Seconds after launch during which the colliders given to <see cref="IgnoreCollision"/> are passed through.</summary>
    public float collisionIgnoreTime = 0.35f;

    protected bool m_Fired;
    protected bool m_IgnoringCollsions;
    protected float m_CollisionIgnoreCount;
    protected Body m_Rigidbody;
    protected List<Collider> m_CollidersIgnoring = new();
    protected Collider[] m_Colliders;

    public event Action fired;

    public virtual void FireAtPoint(Vector3 startPoint, Vector3 targetPoint)
    {
        MoveTo(startPoint);
        Vector3 velocity;
        switch (fireMode)
        {
            case BallisticFireMode.UseLaunchSpeed:
                velocity = Ballistics.CalculateBallisticFireVectorFromVelocity(startPoint, targetPoint, startSpeed,
                    arcPreference);
                firingAngle = Ballistics.CalculateBallisticFireAngle(startPoint, targetPoint, startSpeed, arcPreference);
                break;
            case BallisticFireMode.UseLaunchAngle:
                velocity = Ballistics.CalculateBallisticFireVectorFromAngle(startPoint, targetPoint, firingAngle);
                startSpeed = velocity.Length();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fireMode), fireMode, "Unknown ballistic fire mode.");
        }
        Fire(velocity);
    }

    public virtual void FireInDirection(Vector3 startPoint, Vector3 fireVector)
    {
        MoveTo(startPoint);
        Fire(MathUtil.NormalizedOrZero(fireVector) * startSpeed);
    }

    public virtual void FireAtVelocity(Vector3 startPoint, Vector3 fireVelocity)
    {
        MoveTo(startPoint);
        startSpeed = fireVelocity.Length();
        Fire(fireVelocity);
    }

    /// <summary>
    /// Passes through <paramref name="collidersToIgnore"/> for <see cref="collisionIgnoreTime"/>
    /// seconds from now. Nothing with an ignore time of 0.
    /// </summary>
    public void IgnoreCollision(Collider[] collidersToIgnore)
    {
        if (collisionIgnoreTime <= 0f)
            return;
        m_IgnoringCollsions = true;
        m_CollisionIgnoreCount = 0f;
        foreach (var other in collidersToIgnore)
        {
            if (!IsAlive(other) || m_CollidersIgnoring.Contains(other))
                continue;
            foreach (var own in m_Colliders)
                Physics.IgnoreCollision(other, own);
            m_CollidersIgnoring.Add(other);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Rigidbody = GetComponent<Body>();
        if (m_Rigidbody is null)
            throw new InvalidOperationException(
                $"The projectile '{name}' needs a physics body on the same scene object to fly.");
        m_Colliders = sceneObject.GetComponentsInChildren<Collider>();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!m_Fired)
            return;
        if (m_IgnoringCollsions)
        {
            m_CollisionIgnoreCount += Clock.deltaTime;
            if (m_CollisionIgnoreCount >= collisionIgnoreTime)
                StopIgnoring();
        }
        FaceAlong(m_Rigidbody.velocity);
    }

    protected virtual void Fire(Vector3 firingVector)
    {
        FaceAlong(firingVector);
        m_Rigidbody.velocity = firingVector;
        m_Fired = true;
        // A pooled shell may come back before its last ignore time ran out; those pairs must not
        // stay ignored once the list that remembers them is emptied.
        StopIgnoring();
        fired?.Invoke();
    }

    void StopIgnoring()
    {
        foreach (var other in m_CollidersIgnoring)
        {
            if (!IsAlive(other))
                continue;
            foreach (var own in m_Colliders)
                Physics.IgnoreCollision(other, own, false);
        }
        m_CollidersIgnoring.Clear();
        m_IgnoringCollsions = false;
    }

    void MoveTo(Vector3 point) => m_Rigidbody.position = point;

    void FaceAlong(Vector3 direction)
    {
        if (direction.LengthSquared() > 1e-12f)
            m_Rigidbody.rotation = MathUtil.LookRotation(direction, Axes.up);
    }
}
