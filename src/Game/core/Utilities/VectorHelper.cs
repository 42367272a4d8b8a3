using System.Numerics;
using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>Averages over groups of components.</summary>
public static class VectorHelper
{
    /// <summary>Sum of the positions of the live entries over the number of all entries (absent ones count).</summary>
    public static Vector3 FindAveragePosition<T>(T[] components) where T : Component => AveragePosition(components);

    public static Vector3 FindAveragePosition<T>(List<T> components) where T : Component => AveragePosition(components);

    static Vector3 AveragePosition<T>(IList<T> components) where T : Component
    {
        var sum = Vector3.Zero;
        foreach (var c in components)
        {
            if (EngineObject.IsAlive(c))
                sum += c.transform.position;
        }
        return sum / components.Count;
    }
}
