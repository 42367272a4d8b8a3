using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace TowerDefense.Effects;

/// <summary>Switches an effect to its phone variant when created (this build always picks it).</summary>
public class MobileParticleSelector : Behaviour
{
    public ParticleSystem defaultParticles;
    public ParticleSystem mobileParticles;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Off first, then on: when both share one object, it ends active.
        if (defaultParticles is not null)
            defaultParticles.sceneObject.SetActive(false);
        if (mobileParticles is not null)
            mobileParticles.sceneObject.SetActive(true);
    }
}
