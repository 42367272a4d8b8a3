namespace Bastionfall.Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleEmitterShape
{
    /// <summary>From inside a sphere of the shape radius, outwards in every direction.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius, along +Z of the object within the cone angle.</summary>
    Cone,
}
