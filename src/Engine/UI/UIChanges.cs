using System.Runtime.InteropServices;

namespace Bastionfall.Engine.UI;

/// <summary>
/// Counts changes to what the layout pass reads (rectangles, groups, layout groups, parts enabled
/// or disabled), so a pass can be skipped while nothing it depends on has moved, and apart from
/// them changes to texts (characters, size, alignment, wrapping, spacing), which only a text's own
/// glyphs depend on. Setters move a count only when the value really changes.
/// </summary>
internal static class UIChanges
{
    // One count for every world, as with the parts lists: a change in one only makes the others look again.
    static int s_Count;
    static int s_TextCount;

    internal static int count => Volatile.Read(ref s_Count);

    internal static int textCount => Volatile.Read(ref s_TextCount);

    internal static void Mark() => Interlocked.Increment(ref s_Count);

    internal static void MarkText() => Interlocked.Increment(ref s_TextCount);

    /// <summary>For numbers, vectors, booleans and enums.</summary>
    internal static void Set<T>(ref T field, T value) where T : unmanaged
    {
        if (Assign(ref field, value))
            Mark();
    }

    internal static void SetText<T>(ref T field, T value) where T : unmanaged
    {
        if (Assign(ref field, value))
            MarkText();
    }

    // Compared by their bits: a layout is a function of the bits (−0 and NaN included), so only a
    // value the same bit for bit can leave a skipped pass as it would have been.
    static bool Assign<T>(ref T field, T value) where T : unmanaged
    {
        if (MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in field)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value))))
            return false;
        field = value;
        return true;
    }
}
