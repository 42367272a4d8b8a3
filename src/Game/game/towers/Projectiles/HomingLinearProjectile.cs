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

    // The target of the last flight while this missile still listens for its removal.
    Targetable m_Listening;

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
        // PERF: a new flight lets go of the last one's target (whose removal it no longer cares
        // about), so an enemy's listeners are the missiles chasing it, not every missile ever fired
        // at it, and the enemy's listener list stops growing.
        if (m_Listening is not null)
            m_Listening.removed -= m_OnTargetDied;
        m_Listening = m_HomingTarget;
        m_HomingTarget.removed += m_OnTargetDied;
        base.Fire(firingVector);
    }

    /// <summary>
    /// A target this missile was fired at left play. A pooled missile still listens to the target
    /// of its last flight, so only the one it is chasing now is let go.
    /// </summary>
    protected void OnTargetDied(DamageableBehaviour targetable)
    {
        targetable.removed -= m_OnTargetDied;
        if (ReferenceEquals(targetable, m_Listening))
            m_Listening = null;
        if (ReferenceEquals(targetable, m_HomingTarget))
            m_HomingTarget = null;
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        // PERF: reading an enemy's velocity reaches into its navigation; see targetVelocityDue.
        if (targetVelocityDue && hasTarget)
            m_TargetVelocity = m_HomingTarget.velocity;
    }

    /// <summary>
    /// Whether an aim may be taken before the next physics step, so this step's target velocity
    /// may be the one it leads by. Always, unless a kind flies a while without aiming.
    /// </summary>
    protected virtual bool targetVelocityDue => true;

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
