namespace Bastionfall.Engine;

/// <summary>
/// A static slot of which every world holds its own value, for state that would otherwise be a
/// plain static (the game's per-type singletons). A new world starts with every slot empty, and
/// disposing a world empties its slots, so nothing in them reaches the next world.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    readonly int m_Index = World.NewLocalSlot();

    /// <summary>The current world's value; null when there is no world or nothing was stored.</summary>
    public T value
    {
        get => World.exists ? Get(World.current) : null;
        set => Set(World.current, value);
    }

    public T Get(World world) => (T)world.GetLocal(m_Index);

    public void Set(World world, T v) => world.SetLocal(m_Index, v);
}
