using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>One candidate of a weighted choice: an object template and its integer weight.</summary>
public class WeightedObject : IWeightedEntry<SceneObject>
{
    public SceneObject template;
    public int weight;

    int IWeightedEntry<SceneObject>.weight => weight;
    SceneObject IWeightedEntry<SceneObject>.value => template;
}
