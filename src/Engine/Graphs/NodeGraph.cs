namespace Engine.Graphs;

/// <summary>
/// A graph asset: nodes with named ports joined by connections. Derived graph types add their own
/// fields (a start node, tuning); <see cref="NodeGraphLoader"/> reads one from a JSON resource.
/// </summary>
public class NodeGraph
{
    private readonly List<Node> nodes = new();
    private readonly Dictionary<string, Node> byId = new(StringComparer.Ordinal);
    private int nextId = 1;

    public string Name { get; set; } = "Graph";

    public IReadOnlyList<Node> Nodes => nodes;

    public T AddNode<T>(string? id = null) where T : Node, new() => (T)Add(new T(), id);

    internal Node Add(Node node, string? id)
    {
        if (node.Graph is not null) throw new NodeGraphException($"{node} already belongs to a graph");
        if (id is null)
        {
            do id = node.GetType().Name + nextId++; while (byId.ContainsKey(id));
        }
        else if (id.Length == 0) throw new NodeGraphException($"A node of graph \"{Name}\" has an empty id");
        else if (byId.ContainsKey(id)) throw new NodeGraphException($"Graph \"{Name}\" already has a node \"{id}\"");
        node.Id = id;
        if (node.Name.Length == 0) node.Name = id;
        node.Graph = this;
        nodes.Add(node);
        byId.Add(id, node);
        return node;
    }

    /// <summary>Takes a node out with all its connections (the nodes at their other ends are told).</summary>
    public void RemoveNode(Node node)
    {
        if (node.Graph != this) return;
        node.ClearConnections();
        nodes.Remove(node);
        byId.Remove(node.Id);
        node.Graph = null;
    }

    public Node? FindNode(string id) => byId.GetValueOrDefault(id);

    public T? FindNode<T>() where T : Node => nodes.OfType<T>().FirstOrDefault();

    public IEnumerable<T> NodesOf<T>() where T : Node => nodes.OfType<T>();

    public void Clear()
    {
        foreach (var n in nodes.ToArray()) RemoveNode(n);
    }
}
