using System.Numerics;

namespace Engine.Graphs;

/// <summary>
/// A node of a <see cref="NodeGraph"/>: an id unique in its graph, a display name, named ports and the
/// fields of its derived type. Ports are declared in the constructor or added later (dynamic ports).
/// </summary>
public abstract class Node
{
    private readonly Dictionary<string, NodePort> ports = new(StringComparer.Ordinal);
    private readonly List<NodePort> order = new();

    public NodeGraph? Graph { get; internal set; }

    public string Id { get; internal set; } = "";

    public string Name { get; set; } = "";

    /// <summary>Where an editor shows the node; no meaning at run time.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Every port in the order it was added.</summary>
    public IReadOnlyList<NodePort> Ports => order;

    public IEnumerable<NodePort> Inputs => order.Where(p => p.IsInput);

    public IEnumerable<NodePort> Outputs => order.Where(p => p.IsOutput);

    public NodePort AddInput(string name) => AddPort(name, PortDirection.Input);

    public NodePort AddOutput(string name) => AddPort(name, PortDirection.Output);

    public NodePort AddPort(string name, PortDirection direction)
    {
        if (string.IsNullOrEmpty(name)) throw new NodeGraphException($"A port of node \"{Id}\" needs a name");
        if (ports.ContainsKey(name)) throw new NodeGraphException($"Node \"{Id}\" already has a port \"{name}\"");
        var port = new NodePort(this, name, direction);
        ports.Add(name, port);
        order.Add(port);
        return port;
    }

    /// <summary>Removes a port and its connections (both nodes are told of each).</summary>
    public void RemovePort(string name)
    {
        if (!ports.TryGetValue(name, out var port)) return;
        port.ClearConnections();
        ports.Remove(name);
        order.Remove(port);
    }

    public bool HasPort(string name) => ports.ContainsKey(name);

    public NodePort? GetPort(string name) => ports.GetValueOrDefault(name);

    public NodePort? GetInputPort(string name) => GetPort(name) is { IsInput: true } p ? p : null;

    public NodePort? GetOutputPort(string name) => GetPort(name) is { IsOutput: true } p ? p : null;

    /// <summary>The node at the other end of the named port's first connection, or null.</summary>
    public Node? Follow(string portName) => GetPort(portName)?.ConnectedNode;

    public void ClearConnections()
    {
        foreach (var p in order) p.ClearConnections();
    }

    /// <summary>What this node gives through one of its ports to the node at the other end.</summary>
    public virtual object? GetValue(NodePort port) => null;

    /// <summary>A connection touching this node was made; <paramref name="from"/> is the output end.</summary>
    public virtual void OnCreateConnection(NodePort from, NodePort to)
    {
    }

    /// <summary>A connection of this node's <paramref name="port"/> was removed.</summary>
    public virtual void OnRemoveConnection(NodePort port)
    {
    }

    public override string ToString() => $"{GetType().Name} \"{Id}\"";
}
