/*
 * Wraps a dictionary so that holders of the wrapper can read it but not change it. Reads are
 * forwarded to the wrapped instance, so later changes made by its owner show through here at once.
 * Members that would modify it throw NotSupportedException before touching the wrapped dictionary.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

/// <summary>A read-only view over a dictionary; the wrapped dictionary is shared, not copied.</summary>
public class ReadOnlyDictionary<TKey, TValue> : IDictionary<TKey, TValue> where TKey : notnull
{
    private const string ReadOnlyMessage = "This dictionary is read-only";

    private readonly IDictionary<TKey, TValue> dictionary;

    public ReadOnlyDictionary(IDictionary<TKey, TValue> dictionary)
    {
        this.dictionary = dictionary ?? throw new ArgumentNullException(nameof(dictionary));
    }

    public TValue this[TKey key]
    {
        // A missing key is handled by the wrapped dictionary; a standard Dictionary throws
        // KeyNotFoundException, so use TryGetValue when absence is expected.
        get => dictionary[key];
        set => throw ReadOnly();
    }

    public ICollection<TKey> Keys => dictionary.Keys;
    public ICollection<TValue> Values => dictionary.Values;
    public int Count => dictionary.Count;
    public bool IsReadOnly => true;

    public bool ContainsKey(TKey key) => dictionary.ContainsKey(key);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => dictionary.TryGetValue(key, out value);
    public bool Contains(KeyValuePair<TKey, TValue> item) => dictionary.Contains(item);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => dictionary.CopyTo(array, arrayIndex);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => dictionary.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(TKey key, TValue value) => throw ReadOnly();
    public void Add(KeyValuePair<TKey, TValue> item) => throw ReadOnly();
    /// <summary>
    /// Throws even when the key is absent, rather than returning false.
    /// </summary>
    public bool Remove(TKey key) => throw ReadOnly();
    public bool Remove(KeyValuePair<TKey, TValue> item) => throw ReadOnly();
    public void Clear() => throw ReadOnly();

    /// <summary>
    /// Builds the exception without throwing it, so each caller can use a throw expression whatever
    /// its return type.
    /// </summary>
    private static NotSupportedException ReadOnly() => new(ReadOnlyMessage);
}
