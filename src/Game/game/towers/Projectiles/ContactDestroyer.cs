using Bastionfall.Engine;
using Core.Utilities;

namespace TowerDefense.Towers.Projectiles;

/// <summary>Gives a projectile back to its pool when it hits anything or falls out of the world.</summary>
public class ContactDestroyer : Behaviour
{
    /// <summary>Below this world height the object is returned.</summary>
    public float yDestroyPoint = -50f;

    protected Collider m_AttachedCollider;

    // A collision is answered once the contact has reached every listener: the collision world
    // tells nobody else about a contact once one side is switched off, so pooling at once would
    // rob the enemy's damage zone (or a splash on this object) of the hit.
    bool m_ReturnPending;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_AttachedCollider = GetComponent<Collider>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_ReturnPending = false;
        // PERF: the physics step has work only once a contact is pending.
        physicsStepIdle = true;
    }

    // Runs before the next simulation step, so a hit projectile never flies on.
    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (m_ReturnPending)
            ReturnToPool();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_ReturnPending || transform.position.Y < yDestroyPoint)
            ReturnToPool();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        m_ReturnPending = true;
        physicsStepIdle = false;
    }

    protected void ReturnToPool()
    {
        m_ReturnPending = false;
        physicsStepIdle = true;
        if (sceneObject.activeInHierarchy)
            Poolable.TryPool(sceneObject);
    }
}
