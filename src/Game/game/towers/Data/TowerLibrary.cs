using System.Collections;
using Bastionfall.Engine;

namespace TowerDefense.Towers.Data;

/// <summary>
/// The towers the player may build in one level (a data asset, one per playable level). As a list
/// it is the build sidebar's order; as a map it finds a tower by name. The two views are kept
/// apart: listing a tower does not index it and indexing a name does not list it. The name index
/// is built from the list on first use; two towers with one name, or a tower with none, leave
/// the library without an index, which then reads as empty.
/// </summary>
public class TowerLibrary : Asset, IList<Tower>, IDictionary<string, Tower>
{
    /// <summary>The towers in the build sidebar's order.</summary>
    public List<Tower> configurations = new();

    Dictionary<string, Tower> m_ConfigurationDictionary;
    bool m_Indexed;

    public int Count => configurations.Count;

    public bool IsReadOnly => false;

    public Tower this[int index]
    {
        get => configurations[index];
        set => configurations[index] = value;
    }

    public Tower this[string key]
    {
        get => index is { } map ? map[key] : throw new KeyNotFoundException($"No tower is named '{key}' in the tower library '{name}'.");
        set => WritableIndex()[key] = value;
    }

    public ICollection<string> Keys => index?.Keys ?? (ICollection<string>)Array.Empty<string>();

    public ICollection<Tower> Values => index?.Values ?? (ICollection<Tower>)Array.Empty<Tower>();

    /// <summary>The name index, built from the list on first use; null when the list cannot be keyed.</summary>
    Dictionary<string, Tower> index
    {
        get
        {
            if (!m_Indexed)
                OnAfterLoad();
            return m_ConfigurationDictionary;
        }
    }

    /// <summary>(Re)builds the name index from the list, in list order.</summary>
    public void OnAfterLoad()
    {
        m_Indexed = true;
        m_ConfigurationDictionary = null;
        var map = new Dictionary<string, Tower>();
        foreach (var tower in configurations)
        {
            var key = tower?.towerName;
            if (string.IsNullOrEmpty(key))
            {
                Log.Warning($"[TOWERS] The tower library '{name}' holds a tower without a name, so it has no name index.");
                return;
            }
            if (!map.TryAdd(key, tower))
            {
                Log.Warning($"[TOWERS] The tower library '{name}' holds two towers named '{key}', so it has no name index.");
                return;
            }
        }
        m_ConfigurationDictionary = map;
    }

    // List view.

    public List<Tower>.Enumerator GetEnumerator() => configurations.GetEnumerator();

    IEnumerator<Tower> IEnumerable<Tower>.GetEnumerator() => configurations.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => configurations.GetEnumerator();

    public int IndexOf(Tower item) => configurations.IndexOf(item);

    public void Insert(int position, Tower item) => configurations.Insert(position, item);

    public void RemoveAt(int position) => configurations.RemoveAt(position);

    public void Add(Tower item) => configurations.Add(item);

    public void Clear() => configurations.Clear();

    public bool Contains(Tower item) => configurations.Contains(item);

    public void CopyTo(Tower[] array, int arrayIndex) => configurations.CopyTo(array, arrayIndex);

    public bool Remove(Tower item) => configurations.Remove(item);

    // Map view.

    public bool ContainsKey(string key) => index?.ContainsKey(key) ?? false;

    public bool TryGetValue(string key, out Tower value)
    {
        value = null;
        return index is { } map && map.TryGetValue(key, out value);
    }

    public void Add(string key, Tower value) => WritableIndex().Add(key, value);

    public bool Remove(string key) => index?.Remove(key) ?? false;

    public void Add(KeyValuePair<string, Tower> item) => WritableIndex().Add(item.Key, item.Value);

    /// <summary>True when the name is indexed to this very tower.</summary>
    public bool Contains(KeyValuePair<string, Tower> item) =>
        TryGetValue(item.Key, out var tower) && ReferenceEquals(tower, item.Value);

    /// <summary>Removes by name alone; the tower of the pair is not compared.</summary>
    public bool Remove(KeyValuePair<string, Tower> item) => Remove(item.Key);

    void ICollection<KeyValuePair<string, Tower>>.Clear() => index?.Clear();

    /// <summary>
    /// Walks the list, not the index: slot <paramref name="arrayIndex"/> + i gets the i-th listed tower
    /// under its name, for as many towers as fit.
    /// </summary>
    public void CopyTo(KeyValuePair<string, Tower>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (var i = 0; i < configurations.Count && arrayIndex + i < array.Length; i++)
        {
            var tower = configurations[i];
            array[arrayIndex + i] = new KeyValuePair<string, Tower>(tower.towerName, tower);
        }
    }

    IEnumerator<KeyValuePair<string, Tower>> IEnumerable<KeyValuePair<string, Tower>>.GetEnumerator() =>
        (index ?? new Dictionary<string, Tower>()).GetEnumerator();

    Dictionary<string, Tower> WritableIndex() =>
        index ?? throw new InvalidOperationException(
            $"The tower library '{name}' has no name index: two of its towers share a name, or one has none.");
}
