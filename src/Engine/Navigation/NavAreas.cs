namespace Bastionfall.Engine.Navigation;

/// <summary>
/// Area types are bit indices 0–31; an area mask has the bits of the areas an agent may walk.
/// </summary>
public static class NavAreas
{
    public const int k_Count = 32;

    /// <summary>Every area.</summary>
    public const int k_All = -1;

    /// <summary>The mask with only <paramref name="area"/> in it.</summary>
    public static int Mask(int area)
    {
        Check(area);
        return 1 << area;
    }

    internal static void Check(int area)
    {
        if ((uint)area >= k_Count)
            throw new ArgumentOutOfRangeException(nameof(area), area, "An area type is a bit index from 0 to 31.");
    }
}
