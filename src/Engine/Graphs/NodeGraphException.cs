namespace Engine.Graphs;

/// <summary>A graph file or a graph edit that cannot be made sense of; the message names the graph, node and port at fault.</summary>
public sealed class NodeGraphException : Exception
{
    public NodeGraphException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
