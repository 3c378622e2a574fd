namespace Corvel.Framework;

public static class DictionaryExtensions
{
    /// <summary>The value of a key, or nothing when the key is absent.</summary>
    public static TValue? Find<TKey, TValue>(this IDictionary<TKey, TValue> source, TKey key) where TValue : class =>
        source.TryGetValue(key, out var value) ? value : null;
}
