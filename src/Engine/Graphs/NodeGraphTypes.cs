using System.Collections.Concurrent;

namespace Engine.Graphs;

/// <summary>
/// The node and graph types a graph file may name. Only registered types are made: a file can never
/// ask for an arbitrary type of the program.
/// </summary>
public static class NodeGraphTypes
{
    private static readonly ConcurrentDictionary<string, Func<Node>> nodes = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Func<NodeGraph>> graphs = new(StringComparer.Ordinal);

    static NodeGraphTypes() => graphs[nameof(NodeGraph)] = static () => new NodeGraph();

    /// <summary>Lets files name <typeparamref name="T"/> as a node type (by its class name unless another is given).</summary>
    public static void RegisterNode<T>(string? name = null) where T : Node, new() => nodes[name ?? typeof(T).Name] = static () => new T();

    public static void RegisterGraph<T>(string? name = null) where T : NodeGraph, new() => graphs[name ?? typeof(T).Name] = static () => new T();

    internal static Node? CreateNode(string name) => nodes.TryGetValue(name, out var make) ? make() : null;

    internal static NodeGraph? CreateGraph(string name) => graphs.TryGetValue(name, out var make) ? make() : null;

    public static IEnumerable<string> NodeTypeNames => nodes.Keys.OrderBy(n => n, StringComparer.Ordinal);
}
