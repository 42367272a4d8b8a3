/*
 * Holds the same level records twice: an array that fixes play order and serves positions, scenes
 * and plain enumeration, and a dictionary that serves ids and key/value pairs. The constructor
 * checks the input and fills both, and neither is changed afterwards, so their counts agree.
 * Mutating members of both collection interfaces throw the exception built by `ReadOnly`, which
 * `ReadOnlyView` also uses for the key and value collections. The records themselves stay mutable:
 * changing an `id` later would leave the dictionary filed under the old one.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Bastionfall.Engine;

namespace Core.Game;

/// <summary>
/// The levels of the game in play order (the order says which level comes next), looked up by
/// position, by id and by scene. Read only: every change fails with "Level List is read only".
/// </summary>
public sealed class LevelList : Asset, IList<LevelItem>, IDictionary<string, LevelItem>
{
    const string k_ReadOnly = "Level List is read only";

    readonly LevelItem[] levels;
    readonly Dictionary<string, LevelItem> m_LevelDictionary;
    readonly ReadOnlyView<string> m_Keys;
    readonly ReadOnlyView<LevelItem> m_Values;

    /// <summary>A list of <paramref name="items"/>; a missing element or a repeated id is refused.</summary>
    public LevelList(IReadOnlyList<LevelItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // Copied, so later changes to the caller's list cannot put the array and the dictionary
        // out of step.
        levels = items.ToArray();
        m_LevelDictionary = new Dictionary<string, LevelItem>(levels.Length, StringComparer.Ordinal);
        for (var i = 0; i < levels.Length; i++)
        {
            var item = levels[i] ?? throw new InvalidDataException($"levels[{i}] is missing.");
            if (item.id is null)
                throw new InvalidDataException($"levels[{i}] has no id.");
            // Ids compare ordinally, so "A" and "a" are two levels. With ids a, b, a the third
            // `TryAdd` returns false and the error names levels[2].
            if (!m_LevelDictionary.TryAdd(item.id, item))
                throw new InvalidDataException($"levels[{i}] repeats the id \"{item.id}\".");
        }
        // Wrapped because callers receive these as `ICollection`; the wrapper answers a change
        // with the same message as the list.
        m_Keys = new ReadOnlyView<string>(m_LevelDictionary.Keys);
        m_Values = new ReadOnlyView<LevelItem>(m_LevelDictionary.Values);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that members with a return value can be
    /// written as a single `throw` expression.
    /// </summary>
    internal static NotSupportedException ReadOnly() => new(k_ReadOnly);

    public int Count => levels.Length;
    public bool IsReadOnly => true;

    public LevelItem this[int index]
    {
        get => levels[index];
        set => throw ReadOnly();
    }

    public LevelItem this[string key]
    {
        // An unknown id throws `KeyNotFoundException`; use `TryGetValue` when the id may be
        // absent.
        get => m_LevelDictionary[key];
        set => throw ReadOnly();
    }

    public bool ContainsKey(string key) => m_LevelDictionary.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out LevelItem value) => m_LevelDictionary.TryGetValue(key, out value);

    public ICollection<string> Keys => m_Keys;
    public ICollection<LevelItem> Values => m_Values;

    /// <summary>Position of that very item (not an equal one), or −1.</summary>
    public int IndexOf(LevelItem item)
    {
        // A null item gives −1, since the constructor lets no null element in.
        for (var i = 0; i < levels.Length; i++)
        {
            if (ReferenceEquals(levels[i], item))
                return i;
        }
        return -1;
    }

    public bool Contains(LevelItem item) => IndexOf(item) >= 0;

    /// <summary>The first level, in play order, that the scene <paramref name="scene"/> plays; null when none does.</summary>
    public LevelItem GetLevelByScene(string scene)
    {
        foreach (var item in levels)
        {
            // The comparison is exact and case-sensitive; a null `scene` matches the first level
            // that has no scene name.
            if (item is not null && item.sceneName == scene)
                return item;
        }
        return null;
    }

    public void CopyTo(LevelItem[] array, int arrayIndex) => levels.CopyTo(array, arrayIndex);

    /// <summary>
    /// The cast picks the generic enumerator; an array's own `GetEnumerator` is the untyped one.
    /// </summary>
    public IEnumerator<LevelItem> GetEnumerator() => ((IEnumerable<LevelItem>)levels).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    /// <summary>
    /// Pairs come from the dictionary, so code that needs play order should enumerate the levels
    /// instead.
    /// </summary>
    IEnumerator<KeyValuePair<string, LevelItem>> IEnumerable<KeyValuePair<string, LevelItem>>.GetEnumerator() => m_LevelDictionary.GetEnumerator();

    bool ICollection<KeyValuePair<string, LevelItem>>.Contains(KeyValuePair<string, LevelItem> item) =>
        ((ICollection<KeyValuePair<string, LevelItem>>)m_LevelDictionary).Contains(item);

    void ICollection<KeyValuePair<string, LevelItem>>.CopyTo(KeyValuePair<string, LevelItem>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<string, LevelItem>>)m_LevelDictionary).CopyTo(array, arrayIndex);

    public void Add(LevelItem item) => throw ReadOnly();
    public void Insert(int index, LevelItem item) => throw ReadOnly();
    public bool Remove(LevelItem item) => throw ReadOnly();
    public void RemoveAt(int index) => throw ReadOnly();
    public void Clear() => throw ReadOnly();
    public void Add(string key, LevelItem value) => throw ReadOnly();
    public bool Remove(string key) => throw ReadOnly();
    void ICollection<KeyValuePair<string, LevelItem>>.Add(KeyValuePair<string, LevelItem> item) => throw ReadOnly();
    bool ICollection<KeyValuePair<string, LevelItem>>.Remove(KeyValuePair<string, LevelItem> item) => throw ReadOnly();
}
