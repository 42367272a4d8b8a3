using System.Numerics;
using Bastionfall.Engine;
using Core.Health;

namespace ActionGameFramework.Spawning;

/// <summary>
/// Makes a fresh copy of a template where a hit landed and hands every hit object on it the hit.
/// Wired in scene data to a health listener's hit event.
/// </summary>
public abstract class HitObjectSpawner : Behaviour
{
    readonly List<HitObject> m_HitObjects = new();

    /// <summary>The template to copy for this hit; null spawns nothing.</summary>
    protected abstract SceneObject GetHitObject();

    public virtual void InstantiateHitObject(HitInfo hitInfo)
    {
        var template = GetHitObject();
        // An empty weighted list yields no template; that is a hit with nothing to show.
        if (template is null)
            return;
        var copy = Instantiate(template, hitInfo.damagePoint, Quaternion.Identity);
        copy.GetComponentsInChildren(m_HitObjects);
        foreach (var hitObject in m_HitObjects)
            hitObject.SetHitInfo(hitInfo);
        m_HitObjects.Clear();
    }
}
