using System.Numerics;
using Bastionfall.Engine;
using Core.Health;
using Core.Utilities;

namespace ActionGameFramework.Health;

/// <summary>
/// A damageable object that towers can aim at: an aim point and a velocity estimated once per
/// physics step, which projectiles use to lead their target.
/// </summary>
public class Targetable : DamageableBehaviour
{
    /// <summary>Aim point; the object's own transform when not set.</summary>
    public Transform targetTransform;

    protected Vector3 m_CurrentPosition;
    protected Vector3 m_PreviousPosition;

    Vector3 m_Velocity;

    public Transform targetableTransform => IsAlive(targetTransform) ? targetTransform : transform;

    /// <summary>World position of the aim point.</summary>
    /// <remarks>PERF: towers and shots read it every frame for every target; see <see cref="WorldPlacement"/>.</remarks>
    public override Vector3 position =>
        IsAlive(targetTransform) ? WorldPlacement.RaisedPosition(targetTransform) : transform.position;

    /// <summary>Estimated velocity of the aim point, units per second.</summary>
    public virtual Vector3 velocity
    {
        get => m_Velocity;
        protected set => m_Velocity = value;
    }

    /// <summary>Forgets where the aim point was, so a reused object shows no jump. The velocity stays.</summary>
    public void ResetPositionData()
    {
        m_CurrentPosition = position;
        m_PreviousPosition = m_CurrentPosition;
    }

    /// <summary>
    /// False where <see cref="velocity"/> comes from elsewhere (an agent's navigation): then the
    /// per-step estimate would be read by nobody, and the physics step sleeps.
    /// </summary>
    protected virtual bool estimatesVelocity => true;

    protected override void OnCreate()
    {
        base.OnCreate();
        ResetPositionData();
        // PERF: a crowd's aim points would each be worked out every physics step for nothing.
        physicsStepIdle = !estimatesVelocity;
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        // A plain finite difference over one step: no smoothing, so a teleport shows as one huge step.
        m_CurrentPosition = position;
        velocity = (m_CurrentPosition - m_PreviousPosition) / Clock.fixedDeltaTime;
        m_PreviousPosition = m_CurrentPosition;
    }
}
