namespace Bastionfall.Engine;

/// <summary>
/// Counts changes to the watched part of the hierarchy: a watched object becoming active or
/// inactive, or a watched object's children being added, removed or reordered. Whoever caches
/// something made from a tree watches its objects (<see cref="SceneObject.m_HierarchyWatched"/>),
/// and while the count stands still the tree is as it was.
/// </summary>
/// <remarks>
/// PERF: only watched objects count, so pooled copies and effects coming and going by the
/// thousand outside the interface leave it alone. An object stays watched once it has been.
/// </remarks>
internal static class HierarchyChanges
{
    // One count for every world, as with the interface's: a change in one only makes the others look again.
    static int s_Count;

    internal static int count => Volatile.Read(ref s_Count);

    internal static void Mark() => Interlocked.Increment(ref s_Count);
}
