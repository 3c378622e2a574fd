/*
 * Keeps each node in two structures at once: a binary tree through left and right, which the
 * nearest search walks, and a linked list through next, which indexing, enumeration and rebuilding
 * walk. Adds and rebuilds go through _add, which maintains both. Removal collects the surviving
 * nodes, clears the tree and adds them again. The layout reflects positions at insertion while
 * searches read live ones, so call UpdatePositions after objects move and before searching.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Corvel.Framework;

/// <summary>
/// A spatial index of components keyed by their objects' world positions, in the ground plane (x-z) or
/// in 3D. Elements also keep their insertion order for indexing and enumeration. Positions are read when
/// needed, so after objects move the tree must be rebuilt before searches are right again.
/// </summary>
public class KdTree<T> : ICollection<T> where T : Component
{
    protected KdNode<T>? _root;
    /// <summary>
    /// Tail of the insertion list, so appending needs no walk.
    /// </summary>
    protected KdNode<T>? _last;
    protected int _count;
    protected readonly bool _just2D;
    /// <summary>
    /// Negative until the first timed rebuild, which lets that first call through at once.
    /// </summary>
    protected float _LastUpdate = -1f;
    /// <summary>
    /// Search queue kept between calls and shared by the tree's searches, so only one may run at a
    /// time.
    /// </summary>
    protected KdNode<T>?[] _open = Array.Empty<KdNode<T>?>();

    /// <summary>Running average of nodes visited per nearest search.</summary>
    public float AverageSearchLength;

    /// <summary>Running average of the depth of the nearest node found.</summary>
    public float AverageSearchDeep;

    public KdTree(bool just2D = false)
    {
        _just2D = just2D;
    }

    public int Count => _count;

    public bool IsReadOnly => false;

    public bool Just2D => _just2D;

    /// <summary>
    /// Follows next links from the root, so key 3 costs three steps; prefer enumeration for
    /// visiting the whole tree.
    /// </summary>
    public T this[int key]
    {
        get
        {
            if (key < 0 || key >= _count) throw new ArgumentOutOfRangeException(nameof(key), key, $"The tree holds {_count} elements");
            var current = _root!;
            for (int i = 0; i < key; i++) current = current.next!;
            return current.component;
        }
    }

    public void Add(T item) => _add(new KdNode<T>(item));

    public void AddAll(List<T> items)
    {
        foreach (var item in items) Add(item);
    }

    /// <summary>Rebuilds the split layout from the objects' current positions, keeping insertion order.</summary>
    public void UpdatePositions()
    {
        var current = _root;
        while (current is not null)
        {
            // Stores the old order separately, so the second loop does not depend on next while
            // _add is writing it.
            current._oldRef = current.next;
            current = current.next;
        }
        current = _root;
        // Clear drops only the tree's own references; current still holds the old first node, from
        // which the chain is re-added.
        Clear();
        while (current is not null)
        {
            var following = current._oldRef;
            _add(current);
            current = following;
        }
    }

    /// <summary>Rebuilds at most <paramref name="rate"/> times per second of scene time.</summary>
    public void UpdatePositions(int rate)
    {
        if (rate <= 0) return;
        float now = Time.TimeSinceLevelLoad;
        // With rate 4 a call less than 0.25 seconds after the last rebuild does nothing.
        if (_LastUpdate >= 0f && now - _LastUpdate < 1f / rate) return;
        _LastUpdate = now;
        UpdatePositions();
    }

    public void RemoveAt(int i)
    {
        if (i < 0 || i >= _count) throw new ArgumentOutOfRangeException(nameof(i), i, $"The tree holds {_count} elements");
        var list = new List<KdNode<T>>(_nodes());
        list.RemoveAt(i);
        Rebuild(list);
    }

    public void RemoveAll(Predicate<T> match)
    {
        // Matching runs on a copy before links change, so a predicate that throws leaves the tree
        // as it was. The rebuild follows even when nothing matched.
        var list = new List<KdNode<T>>(_nodes());
        list.RemoveAll(n => match(n.component));
        Rebuild(list);
    }

    private void Rebuild(List<KdNode<T>> nodes)
    {
        Clear();
        foreach (var n in nodes)
        {
            // Old links must go first: if C is removed from A, B, C, B would otherwise still point
            // to C and enumeration would run on into it.
            n.next = null;
            n._oldRef = null;
        }
        foreach (var n in nodes) _add(n);
    }

    public int CountAll(Predicate<T> match)
    {
        int n = 0;
        foreach (var c in this)
            if (match(c)) n++;
        return n;
    }

    /// <summary>Forgets every element.</summary>
    public void Clear()
    {
        _root = null;
        _last = null;
        _count = 0;
    }

    public T? Find(Predicate<T> match)
    {
        foreach (var c in this)
            if (match(c)) return c;
        return null;
    }

    public KdTree<T> FindAll(Predicate<T> match)
    {
        // Matches get new nodes in the new tree, leaving this tree's links alone.
        var tree = new KdTree<T>(_just2D);
        foreach (var c in this)
            if (match(c)) tree.Add(c);
        return tree;
    }

    /// <summary>The element nearest to the position; nothing when the tree is empty.</summary>
    public T? FindClosest(Vector3 position) => _findClosest(position, null);

    /// <summary>Every element the nearest search visits for the position, in visiting order.</summary>
    public IEnumerable<T> FindClose(Vector3 position)
    {
        var visited = new List<T>();
        _findClosest(position, visited);
        return visited;
    }

    /// <summary>
    /// Squared distance, enough for comparing and cheaper than a root; the search must therefore
    /// compare it with a squared gap. In 2D mode height is ignored.
    /// </summary>
    protected float _distance(Vector3 a, Vector3 b)
    {
        if (_just2D)
        {
            float dx = a.X - b.X, dz = a.Z - b.Z;
            return dx * dx + dz * dz;
        }
        return Vector3.DistanceSquared(a, b);
    }

    /// <summary>
    /// The axis cycles with depth: x, z in 2D and x, y, z in 3D, so level 4 splits on x in 2D but
    /// on y in 3D.
    /// </summary>
    protected float _getSplitValue(int level, Vector3 position)
    {
        if (_just2D) return level % 2 == 0 ? position.X : position.Z;
        return (level % 3) switch { 0 => position.X, 1 => position.Y, _ => position.Z };
    }

    protected float _getSplitValue(KdNode<T> node) => _getSplitValue(node.level, node.component.Transform.Position);

    /// <summary>
    /// Descends to a free child slot and appends to the insertion list. Nothing rebalances, so
    /// items added with both x and z rising form a chain to the right in 2D.
    /// </summary>
    protected void _add(KdNode<T> newNode)
    {
        _count++;
        newNode.left = null;
        newNode.right = null;
        newNode.level = 0;
        var position = newNode.component.Transform.Position;

        KdNode<T>? parent = null;
        var current = _root;
        while (current is not null)
        {
            parent = current;
            float split = _getSplitValue(current);
            // Equal values go right; the linking below and the search must use the same strict
            // test.
            current = _getSplitValue(current.level, position) < split ? current.left : current.right;
        }

        if (_last is not null) _last.next = newNode;
        _last = newNode;

        if (parent is null)
        {
            _root = newNode;
            return;
        }
        newNode.level = parent.level + 1;
        if (_getSplitValue(parent.level, position) < _getSplitValue(parent)) parent.left = newNode;
        else parent.right = newNode;
    }

    /// <summary>Breadth-first search pruned by the best distance known at each visit; allocates nothing after the first call.</summary>
    protected T? _findClosest(Vector3 position, List<T>? traversed)
    {
        // An empty tree returns before the averages are touched.
        if (_root is null) return null;
        // Each node has one parent and is queued at most once, so Count slots suffice; the buffer
        // is replaced only when the tree has outgrown it.
        if (_open.Length < _count) _open = new KdNode<T>?[_count];
        // The loop stops at the first null slot, so nodes left by an earlier, longer search must
        // be wiped.
        Array.Clear(_open);
        _open[0] = _root;
        int added = 1;

        float nearestDist = float.MaxValue;
        KdNode<T>? nearest = null;
        int visited = 0;
        for (int i = 0; i < _open.Length && _open[i] is { } current; i++)
        {
            visited++;
            traversed?.Add(current.component);
            var nodePos = current.component.Transform.Position;
            float d = _distance(position, nodePos);
            float split = _getSplitValue(current.level, nodePos);
            float p = _getSplitValue(current.level, position);
            var near = p < split ? current.left : current.right;
            var far = p < split ? current.right : current.left;
            if (near is not null && added < _open.Length) _open[added++] = near;
            // Strict, so among equal distances the first visited wins.
            if (d < nearestDist)
            {
                nearestDist = d;
                nearest = current;
            }
            float gap = split - p;
            // The far side can hold something closer only if the splitting plane is nearer than
            // the best so far. Searching x = 3 against a split at 5 gives a squared gap of 4: a
            // best of 5 queues the far side, a best of 4 skips it.
            if (nearestDist > gap * gap && far is not null && added < _open.Length) _open[added++] = far;
        }

        // Weights the newest search by one hundredth, starting from 0: a first search of 10 visits
        // gives 0.1, so early readings are low.
        AverageSearchLength = (AverageSearchLength * 99f + visited) / 100f;
        AverageSearchDeep = (AverageSearchDeep * 99f + (nearest?.level ?? 0)) / 100f;
        return nearest!.component;
    }

    private IEnumerable<KdNode<T>> _nodes()
    {
        for (var n = _root; n is not null; n = n.next) yield return n;
    }

    public List<T> ToList()
    {
        var list = new List<T>(_count);
        foreach (var c in this) list.Add(c);
        return list;
    }

    public IEnumerator<T> GetEnumerator()
    {
        // Follows live links without a change check, so an item added during enumeration is also
        // visited.
        for (var n = _root; n is not null; n = n.next) yield return n.component;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public bool Contains(T item) => Find(c => ReferenceEquals(c, item)) is not null;

    public void CopyTo(T[] array, int arrayIndex)
    {
        // The array needs Count free slots from arrayIndex on.
        foreach (var c in this) array[arrayIndex++] = c;
    }

    /// <summary>Removes the first occurrence of the element and rebuilds.</summary>
    public bool Remove(T item)
    {
        int i = 0;
        foreach (var c in this)
        {
            if (ReferenceEquals(c, item))
            {
                // Rebuilds the links being enumerated, so the method returns without resuming the
                // loop.
                RemoveAt(i);
                return true;
            }
            i++;
        }
        return false;
    }
}
