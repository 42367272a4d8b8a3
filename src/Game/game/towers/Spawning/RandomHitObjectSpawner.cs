using Bastionfall.Engine;
using Core.Utilities;

namespace ActionGameFramework.Spawning;

/// <summary>Spawns a template picked by weight on every hit.</summary>
public class RandomHitObjectSpawner : HitObjectSpawner
{
    public WeightedObjectList objectList = new();

    protected override SceneObject GetHitObject() => objectList.WeightedSelection();
}
