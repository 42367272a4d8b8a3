using Bastionfall.Engine;
using Core.Health;

namespace ActionGameFramework.Spawning;

/// <summary>Something spawned where a hit landed, told about that hit.</summary>
public abstract class HitObject : Behaviour
{
    public abstract void SetHitInfo(HitInfo hitInfo);
}
