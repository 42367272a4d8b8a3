using System.Numerics;

namespace Bastionfall.Engine.UI;

/// <summary>
/// Counts changes to what the layout pass reads (rectangles, groups, layout groups, texts, parts
/// enabled or disabled), so a pass can be skipped while nothing it depends on has moved.
/// Setters move it only when the value really changes.
/// </summary>
internal static class UIChanges
{
    // One counter for every world, as with the parts lists: a change in one only makes the others lay out again.
    static int s_Count;

    internal static int count => Volatile.Read(ref s_Count);

    internal static void Mark() => Interlocked.Increment(ref s_Count);

    // Floats are compared by their bits: a layout is a function of the bits (−0 and NaN included),
    // so only a value the same bit for bit can leave a skipped pass as it would have been.

    /// <summary>Sets <paramref name="field"/> and counts a change when the value differs.</summary>
    internal static void Set(ref float field, float value)
    {
        if (BitConverter.SingleToInt32Bits(field) == BitConverter.SingleToInt32Bits(value))
            return;
        field = value;
        Mark();
    }

    internal static void Set(ref Vector2 field, Vector2 value)
    {
        if (BitConverter.SingleToInt32Bits(field.X) == BitConverter.SingleToInt32Bits(value.X) &&
            BitConverter.SingleToInt32Bits(field.Y) == BitConverter.SingleToInt32Bits(value.Y))
            return;
        field = value;
        Mark();
    }

    /// <summary>For booleans, whole numbers and enums.</summary>
    internal static void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Mark();
    }
}
