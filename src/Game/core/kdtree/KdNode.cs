using Engine;

namespace Corvel.Framework;

/// <summary>A node of a <see cref="KdTree{T}"/>: one element, its depth, its children and its place in insertion order.</summary>
public class KdNode<T> where T : Component
{
    public T component;
    public int level;
    public KdNode<T>? left;
    public KdNode<T>? right;
    public KdNode<T>? next;
    public KdNode<T>? _oldRef;

    public KdNode(T component)
    {
        this.component = component;
    }
}
