using Bastionfall.Engine;

namespace TowerDefense.Effects;

/// <summary>Switches an effect to its phone variant when created (this build always picks it).</summary>
public class MobileParticleSelector : Behaviour
{
    public IEffectParticles defaultParticles;
    public IEffectParticles mobileParticles;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Off first, then on: when both share one object, it ends active.
        defaultParticles?.sceneObject.SetActive(false);
        mobileParticles?.sceneObject.SetActive(true);
    }
}
