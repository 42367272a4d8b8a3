/*
 * Cell bounds are inclusive at both ends, so a single cell has min equal to max, and a max below
 * its min on either axis makes the rectangle empty.
 */
namespace Bastionfall.Engine.Navigation;

/// <summary>An inclusive rectangle of cells: the region one change of the grid touched.</summary>
public readonly struct NavCellRect
{
    public readonly int minX, minZ, maxX, maxZ;

    public NavCellRect(int minX, int minZ, int maxX, int maxZ)
    {
        this.minX = minX;
        this.minZ = minZ;
        this.maxX = maxX;
        this.maxZ = maxZ;
    }

    /// <summary>
    /// Start a union from this, not from default, whose zeros cover cell (0, 0).
    /// </summary>
    public static NavCellRect empty => new(0, 0, -1, -1);

    public bool isEmpty => maxX < minX || maxZ < minZ;

    public bool Contains(int x, int z) => x >= minX && x <= maxX && z >= minZ && z <= maxZ;

    public bool Overlaps(NavCellRect o) =>
        !isEmpty && !o.isEmpty && minX <= o.maxX && o.minX <= maxX && minZ <= o.maxZ && o.minZ <= maxZ;

    public NavCellRect Union(NavCellRect o)
    {
        // Empty bounds must not reach the min and max below: (0, 0)–(-1, -1) joined with (5,
        // 5)–(6, 6) would give (0, 0)–(6, 6).
        if (isEmpty)
            return o;
        if (o.isEmpty)
            return this;
        return new NavCellRect(Math.Min(minX, o.minX), Math.Min(minZ, o.minZ), Math.Max(maxX, o.maxX), Math.Max(maxZ, o.maxZ));
    }

    public override string ToString() => isEmpty ? "(empty)" : $"({minX}, {minZ})–({maxX}, {maxZ})";
}
