using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>The navigation queries of the current world, for game code.</summary>
public static class NavQuery
{
    static NavigationWorld nav => NavigationWorld.Of(World.current);

    /// <summary>True when the straight segment is cut off before its end by cells the mask cannot walk.</summary>
    public static bool Raycast(Vector3 from, Vector3 to, int areaMask, out NavHit hit) => nav.Raycast(from, to, areaMask, out hit);

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/>; false when there is none.</summary>
    public static bool SamplePosition(Vector3 position, out NavHit hit, float maxDistance, int areaMask) =>
        nav.SamplePosition(position, out hit, maxDistance, areaMask);

    /// <summary>Plans at once (no queue); true when there is a complete or partial path.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path) =>
        nav.CalculatePath(from, to, areaMask, path);
}
