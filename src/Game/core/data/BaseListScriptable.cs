namespace Corvel.Framework;

/// <summary>A data asset holding one designer-edited list of rows.</summary>
public abstract class BaseListScriptable<T> : DataAsset
{
    /// <summary>The rows, in order; null when the asset carries no list at all.</summary>
    public List<T>? m_Details = new();

    /// <summary>The row at <paramref name="index"/>; value-type rows come back by value, class rows as the stored object.</summary>
    public T this[int index] => Details[index];

    public int Count => Details.Count;

    /// <summary>Removes all rows; an asset without a list stays without one.</summary>
    public void Clear() => m_Details?.Clear();

    /// <summary>Appends a row; an asset without a list ignores it.</summary>
    public void Add(T obj) => m_Details?.Add(obj);

    private List<T> Details =>
        m_Details ?? throw new InvalidOperationException($"Data list '{Name}' has no list of rows");
}
