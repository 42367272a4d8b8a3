using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Rendering;
using TowerDefense.Agents;

namespace TowerDefense.Affectors;

/// <summary>
/// Slows every agent inside its targetter's range by <see cref="slowFactor"/>. It follows the range
/// whether or not it is enabled, and when it goes (an upgrade or a sale) it takes its slows with it.
/// </summary>
public class SlowAffector : PassiveAffector
{
    /// <summary>Speed multiplier of slowed agents.</summary>
    public float slowFactor;

    /// <summary>Display template; argument 0 is the factor.</summary>
    public string slowFactorFormat = "<b>Slow Factor:</b> {0}";

    /// <summary>Played when an agent is slowed; optional.</summary>
    public ParticleSystem enterParticleSystem;

    /// <summary>Effect shown on slowed agents; optional.</summary>
    public SceneObject slowFxPrefab;

    /// <summary>Played when an agent is slowed; optional.</summary>
    public AudioSource audioSource;

    // PERF: made once, so subscribing allocates nothing.
    readonly Action<Targetable> m_OnTargetEntersRange;
    readonly Action<Targetable> m_OnTargetExitsRange;

    public SlowAffector()
    {
        m_OnTargetEntersRange = OnTargetEntersRange;
        m_OnTargetExitsRange = OnTargetExitsRange;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        towerTargetter.targetEntersRange += m_OnTargetEntersRange;
        towerTargetter.targetExitsRange += m_OnTargetExitsRange;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (towerTargetter is null)
            return;
        towerTargetter.targetEntersRange -= m_OnTargetEntersRange;
        towerTargetter.targetExitsRange -= m_OnTargetExitsRange;

        // A range that goes sends no exits, so the agents still inside would keep this slow for good.
        var inRange = towerTargetter.GetAllTargets();
        for (var i = 0; i < inRange.Count; i++)
        {
            if (inRange[i] is Agent agent)
                RemoveSlowComponent(agent);
        }
    }

    protected void OnTargetEntersRange(Targetable other)
    {
        if (other is Agent agent)
            AttachSlowComponent(agent);
    }

    protected void OnTargetExitsRange(Targetable other)
    {
        if (other is Agent agent)
            RemoveSlowComponent(agent);
    }

    protected void AttachSlowComponent(Agent target)
    {
        // A slower that has just ended goes at the end of the frame; a new slow needs a new one.
        var slower = AgentSlower.Find(target) ?? target.sceneObject.AddComponent<AgentSlower>();
        slower.Initialize(slowFactor, slowFxPrefab, target.appliedEffectOffset, target.appliedEffectScale);

        if (IsAlive(enterParticleSystem))
            enterParticleSystem.Play();
        if (IsAlive(audioSource))
            audioSource.Play();
    }

    protected void RemoveSlowComponent(Agent target)
    {
        if (!IsAlive(target))
            return;
        AgentSlower.Find(target)?.RemoveSlow(slowFactor);
    }
}
