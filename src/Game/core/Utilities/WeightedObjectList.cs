using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>Templates with weights; picks one at random in proportion to its weight.</summary>
public class WeightedObjectList : WeightedList<WeightedObject, SceneObject>
{
}
