namespace Bastionfall.Engine;

/// <summary>
/// The 32 object layers and their names. Names are project-wide (set once at start-up by the
/// content); which layers collide is per world (<see cref="Physics.IgnoreLayerCollision"/>).
/// A layer mask is a plain int with bit n set for layer n.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    /// <summary>The mask with every layer in it.</summary>
    public const int AllMask = -1;

    static readonly string[] s_Names = CreateNames();

    static string[] CreateNames()
    {
        var names = new string[Count];
        names[Default] = "Default";
        return names;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? s_Names[layer] ?? "" : "";

    /// <summary>The layer with this name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < Count; i++)
        {
            if (s_Names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>Names a layer; null or "" clears the name. A name can belong to one layer only.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), "A layer is a number from 0 to 31.");
        if (!string.IsNullOrEmpty(name))
        {
            var other = NameToLayer(name);
            if (other >= 0 && other != layer)
                throw new ArgumentException($"The layer name '{name}' already belongs to layer {other}.", nameof(name));
        }
        s_Names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The mask of the named layers. An unknown name is an error (name the layer first).</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer < 0)
                throw new ArgumentException($"No layer is named '{n}'; name it first with Layers.SetName.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The mask holding one layer.</summary>
    public static int Bit(int layer)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), "A layer is a number from 0 to 31.");
        return 1 << layer;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
