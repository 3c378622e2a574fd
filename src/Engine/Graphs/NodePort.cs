namespace Engine.Graphs;

/// <summary>
/// A named input or output of a node. An output joins any number of inputs and an input any number of
/// outputs; both ends of a connection know it, and both nodes are told when it is made or removed.
/// </summary>
public sealed class NodePort
{
    private readonly List<NodePort> connections = new();

    internal NodePort(Node node, string name, PortDirection direction)
    {
        Node = node;
        Name = name;
        Direction = direction;
    }

    public Node Node { get; }

    public string Name { get; }

    public PortDirection Direction { get; }

    public bool IsInput => Direction == PortDirection.Input;

    public bool IsOutput => Direction == PortDirection.Output;

    public IReadOnlyList<NodePort> Connections => connections;

    public int ConnectionCount => connections.Count;

    public bool IsConnected => connections.Count > 0;

    /// <summary>The port at the other end of the first connection, or null.</summary>
    public NodePort? Connection => connections.Count > 0 ? connections[0] : null;

    /// <summary>The node at the other end of the first connection, or null.</summary>
    public Node? ConnectedNode => Connection?.Node;

    public NodePort GetConnection(int index) => connections[index];

    public bool IsConnectedTo(NodePort other) => connections.Contains(other);

    /// <summary>Joins this port to one facing the other way on another node of the same graph.</summary>
    public void Connect(NodePort other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Direction == Direction)
            throw new NodeGraphException($"{Describe()} and {other.Describe()} are both {Direction.ToString().ToLowerInvariant()}s; a connection joins an output to an input");
        if (other.Node == Node) throw new NodeGraphException($"{Describe()} cannot connect to its own node");
        if (Node.Graph is null || other.Node.Graph != Node.Graph) throw new NodeGraphException($"{Describe()} and {other.Describe()} are not in the same graph");
        if (connections.Contains(other)) throw new NodeGraphException($"{Describe()} is already connected to {other.Describe()}");
        connections.Add(other);
        other.connections.Add(this);
        var (from, to) = IsOutput ? (this, other) : (other, this);
        from.Node.OnCreateConnection(from, to);
        to.Node.OnCreateConnection(from, to);
    }

    public void Disconnect(NodePort other)
    {
        if (!connections.Remove(other)) return;
        other.connections.Remove(this);
        Node.OnRemoveConnection(this);
        other.Node.OnRemoveConnection(other);
    }

    public void ClearConnections()
    {
        while (connections.Count > 0) Disconnect(connections[^1]);
    }

    /// <summary>What the node at the other end of the first connection answers for that end; null when unconnected.</summary>
    public object? GetInputValue() => Connection is { } c ? c.Node.GetValue(c) : null;

    /// <summary>The value at the other end as a T; default when unconnected or of another type.</summary>
    public T? GetInputValue<T>() => GetInputValue() is T t ? t : default;

    /// <summary>What every connected node answers, in connection order.</summary>
    public IEnumerable<object?> GetInputValues() => connections.Select(c => c.Node.GetValue(c));

    internal string Describe() => $"port \"{Name}\" of node \"{Node.Id}\"";

    public override string ToString() => $"{Node.Id}.{Name} ({Direction})";
}
