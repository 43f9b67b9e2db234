using System.Collections;

namespace Game;

/// <summary>
/// A map from a key to an ordered list of values. Reading a key creates its list; keys are never
/// removed, so they enumerate in the order they were first created.
/// </summary>
public class Multimap<K, V> : IEnumerable<KeyValuePair<K, List<V>>>
    where K : notnull
{
    private readonly Dictionary<K, List<V>> _items = new();
    private readonly List<K> _keys = new();

    // The lists in key order, so a walk over every key hashes nothing.
    private readonly List<KeyValuePair<K, List<V>>> _entries = new();

    /// <summary>The key's list, created empty (and kept) when the key is new.</summary>
    public List<V> this[K key]
    {
        get
        {
            if (!_items.TryGetValue(key, out var list))
            {
                list = new List<V>();
                _items.Add(key, list);
                _keys.Add(key);
                _entries.Add(new KeyValuePair<K, List<V>>(key, list));
            }

            return list;
        }
    }

    /// <summary>The keys in the order they were first created.</summary>
    public IReadOnlyList<K> Keys => _keys;

    /// <summary>Appends the value to the key's list.</summary>
    public void Add(K key, V value) => this[key].Add(value);

    /// <summary>Removes the first value equal to <paramref name="value"/> under the key; an absent key is not created.</summary>
    public bool Remove(K key, V value) => _items.TryGetValue(key, out var list) && list.Remove(value);

    /// <summary>Whether the key's list holds an equal value; an absent key is not created.</summary>
    public bool ContainsValue(K key, V value) => _items.TryGetValue(key, out var list) && list.Contains(value);

    /// <summary>The key's list if the key exists, without creating it.</summary>
    public bool TryGetValue(K key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out List<V> list) =>
        _items.TryGetValue(key, out list);

    /// <summary>The (key, list) pairs in key order; a struct enumerator, so a foreach allocates nothing.</summary>
    public List<KeyValuePair<K, List<V>>>.Enumerator GetEnumerator() => _entries.GetEnumerator();

    IEnumerator<KeyValuePair<K, List<V>>> IEnumerable<KeyValuePair<K, List<V>>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
