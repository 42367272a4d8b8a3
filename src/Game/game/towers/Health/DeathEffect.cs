/*
 * Holds a subscription to one health record's death and answers it by moving a pooled copy of the
 * effect template to this object and playing it. The subscription lasts from assignment until
 * destruction, whether or not the component is enabled.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;

namespace Core.Health;

/// <summary>Plays a pooled particle effect where its object dies.</summary>
public class DeathEffect : Behaviour
{
    public DamageableBehaviour damageableBehaviour;

    /// <summary>Effect template, optional.</summary>
    public ParticleSystem deathParticleSystemPrefab;

    /// <summary>Added to this object's position.</summary>
    public Vector3 deathEffectOffset;

    protected Damageable m_Damageable;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (damageableBehaviour is not null)
            AssignDamageable(damageableBehaviour.configuration);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Damageable is not null)
            m_Damageable.died -= OnDied;
    }

    /// <summary>Listens to <paramref name="damageable"/>'s death instead of the previous record's.</summary>
    public void AssignDamageable(Damageable damageable)
    {
        // Dropping the old subscription first means assigning the same record twice still plays
        // one effect per death.
        if (m_Damageable is not null)
            m_Damageable.died -= OnDied;
        // Must not be null: the subscription below dereferences it.
        m_Damageable = damageable;
        m_Damageable.died += OnDied;
    }

    void OnDied(HealthChangeInfo info)
    {
        if (deathParticleSystemPrefab is null)
            return;
        var effect = Poolable.TryGetPoolable<ParticleSystem>(deathParticleSystemPrefab.sceneObject);
        if (effect is null)
            return;
        // The offset is added unrotated: position (2, 0, 3) with offset (0, 1, 0) gives (2, 1, 3),
        // whichever way the object faces.
        effect.transform.position = transform.position + deathEffectOffset;
        effect.Play();
    }
}
