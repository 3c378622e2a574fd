namespace Engine.Graphs;

/// <summary>Which way a port faces: connections always join an output to an input.</summary>
public enum PortDirection
{
    Input,
    Output,
}
