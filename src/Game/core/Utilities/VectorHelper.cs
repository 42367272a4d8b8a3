using System.Numerics;
using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>Averages over groups of components.</summary>
public static class VectorHelper
{
    /// <summary>Sum of the positions of the live entries over the number of all entries (absent ones count).</summary>
    public static Vector3 FindAveragePosition<T>(T[] components) where T : Component => AveragePosition(components);

    public static Vector3 FindAveragePosition<T>(List<T> components) where T : Component => AveragePosition(components);

    /// <summary>
    /// Sum of the velocities of the entries' physics bodies over the number of all entries
    /// (absent entries and entries without a body count but add nothing).
    /// </summary>
    public static Vector3 FindAverageVelocity<T>(T[] components) where T : Component => AverageVelocity(components);

    public static Vector3 FindAverageVelocity<T>(List<T> components) where T : Component => AverageVelocity(components);

    static Vector3 AverageVelocity<T>(IList<T> components) where T : Component
    {
        var sum = Vector3.Zero;
        foreach (var c in components)
        {
            if (!EngineObject.IsAlive(c))
                continue;
            var body = c.GetComponent<Body>();
            if (body is not null)
                sum += body.velocity;
        }
        return sum / components.Count;
    }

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
