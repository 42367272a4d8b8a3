using Bastionfall.Engine;

namespace ActionGameFramework.Spawning;

/// <summary>Spawns the same template on every hit.</summary>
public class SingleHitObjectSpawner : HitObjectSpawner
{
    public SceneObject hitObjectPrefab;

    protected override SceneObject GetHitObject() => hitObjectPrefab;
}
