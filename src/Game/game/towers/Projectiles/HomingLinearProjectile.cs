using System.Numerics;
using ActionGameFramework.Health;
using ActionGameFramework.Helpers;
using Bastionfall.Engine;
using Core.Health;

namespace ActionGameFramework.Projectiles;

/// <summary>
/// A straight-flying missile that points at its target every frame (optionally where the target
/// will be) and keeps its speed along the new facing. When the target leaves play it flies on
/// in a straight line.
/// </summary>
public class HomingLinearProjectile : LinearProjectile
{
    /// <summary>Lead iterations used when <see cref="leadTarget"/> is set.</summary>
    public int leadingPrecision = 2;

    /// <summary>Aim where the target will be rather than where it is.</summary>
    public bool leadTarget;

    protected Targetable m_HomingTarget;
    protected Vector3 m_TargetVelocity;

    // PERF: one delegate for every subscription.
    readonly Action<DamageableBehaviour> m_OnTargetDied;

    public HomingLinearProjectile() => m_OnTargetDied = OnTargetDied;

    public Targetable homingTarget => m_HomingTarget;

    /// <summary>Launchers set the target before they fire.</summary>
    public void SetHomingTarget(Targetable target) => m_HomingTarget = target;

    protected override void Fire(Vector3 firingVector)
    {
        if (!hasTarget)
        {
            Log.Error("Homing target has not been specified. Aborting fire.");
            return;
        }
        m_HomingTarget.removed += m_OnTargetDied;
        base.Fire(firingVector);
    }

    /// <summary>
    /// A target this missile was fired at left play. A pooled missile stays subscribed to the
    /// targets of earlier flights, so only the one it is chasing now is let go.
    /// </summary>
    protected void OnTargetDied(DamageableBehaviour targetable)
    {
        targetable.removed -= m_OnTargetDied;
        if (ReferenceEquals(targetable, m_HomingTarget))
            m_HomingTarget = null;
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (hasTarget)
            m_TargetVelocity = m_HomingTarget.velocity;
    }

    /// <summary>Unit direction from the missile to its aim point; zero without a target.</summary>
    public Vector3 GetHeading()
    {
        if (!hasTarget)
            return Vector3.Zero;
        var own = transform.position;
        var aimPoint = m_HomingTarget.position;
        if (leadTarget)
            aimPoint = Ballistics.CalculateLinearLeadingTargetPoint(own, aimPoint, m_TargetVelocity,
                m_Rigidbody.velocity.Length(), acceleration, leadingPrecision);
        return MathUtil.NormalizedOrZero(aimPoint - own);
    }

    // The base step (acceleration) runs last here, after the turn.
    protected override void OnFrame()
    {
        if (!m_Fired)
            return;
        if (!hasTarget)
        {
            FaceAlong(m_Rigidbody.velocity);
            return;
        }
        FaceAlong(GetHeading());
        m_Rigidbody.velocity = transform.forward * m_Rigidbody.velocity.Length();
        base.OnFrame();
    }

    protected bool hasTarget => IsAlive(m_HomingTarget);
}
