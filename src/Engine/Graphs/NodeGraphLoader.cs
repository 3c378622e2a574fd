/*
 * Builds a NodeGraph from JSON text in fixed stages: the graph object, all nodes with their ports,
 * each node's data, the graph's data, then the connections. Load fetches the text and passes it to
 * Parse, which runs ReadNode, ApplyData and Connect over one open JSON document. The stages depend
 * on each other: data may refer to any node by id, and a connection needs both its ports to exist.
 * The half-built graph is shared with the node reference converters, which look ids up in it. The
 * first problem throws, so a caller gets a complete graph or none.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Graphs;

/// <summary>
/// Reads a graph from JSON: its registered type, its own fields, its nodes (registered type, id, name,
/// position, extra ports, fields) and its connections. A field whose type is a node is written as that
/// node's id. Connections are made last, so each node hears of them as an editor would have told it.
/// A file that cannot be read raises a <see cref="NodeGraphException"/> naming the resource, the node and the field or port.
/// </summary>
/// <remarks>
/// <code>
/// { "type": "BossGraph", "data": { "start": "idle" },
///   "nodes": [ { "id": "idle", "type": "StateNode", "name": "Idle", "position": [0, 0],
///                "ports": [ { "name": "seen", "direction": "output" } ], "data": { "wait": 2.5 } } ],
///   "connections": [ { "from": "idle", "fromPort": "seen", "to": "chase", "toPort": "enter" } ] }
/// </code>
/// </remarks>
public static class NodeGraphLoader
{
    /// <summary>The graph of a JSON resource ("Bosses/Golem"); <paramref name="converters"/> read the game's own field types.</summary>
    public static NodeGraph Load(string resourcePath, IEnumerable<JsonConverter>? converters = null)
    {
        var text = Resources.TryLoadText(resourcePath) ?? throw new NodeGraphException($"Graph resource \"{resourcePath}\" not found");
        return Parse(text, resourcePath, converters);
    }

    /// <summary>The graph of a resource, which must be a <typeparamref name="T"/>.</summary>
    public static T Load<T>(string resourcePath, IEnumerable<JsonConverter>? converters = null) where T : NodeGraph
    {
        // The graph is fully built before its type is tested; the file's "type" decides the class,
        // and T only checks it. A class derived from T passes.
        var graph = Load(resourcePath, converters);
        return graph as T ?? throw new NodeGraphException($"Graph \"{resourcePath}\" is a {graph.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>A graph from JSON text; <paramref name="source"/> names it in errors and is its default name.</summary>
    public static NodeGraph Parse(string json, string source, IEnumerable<JsonConverter>? converters = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new NodeGraphException($"Graph \"{source}\" is not valid JSON: {e.Message}", e);
        }
        // The JsonElement values below, including those kept in nodeData, read from this document,
        // so they must all be used before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new NodeGraphException($"Graph \"{source}\" is not a JSON object");
            // A file with no "type", or a null one, becomes a plain NodeGraph, which
            // NodeGraphTypes registers itself.
            string typeName = OptionalString(root, "type", source, "the graph") ?? nameof(NodeGraph);
            var graph = NodeGraphTypes.CreateGraph(typeName) ?? throw new NodeGraphException($"Graph \"{source}\" is of the unknown graph type \"{typeName}\"");
            // Without a "name" the last part of the source is taken: "Bosses/Golem" gives "Golem".
            graph.Name = OptionalString(root, "name", source, "the graph") ?? Path.GetFileName(source);

            // A copy, so the converters added here, one of them tied to this graph, do not end up
            // in SaveFiles.JsonOptions.
            var options = new JsonSerializerOptions(SaveFiles.JsonOptions);
            // The serializer takes the first converter in the list that accepts a type, so for
            // node types this one comes before any the caller passes.
            options.Converters.Add(new NodeReferenceConverterFactory(graph));
            if (converters is not null) foreach (var c in converters) options.Converters.Add(c);

            // Data waits here until every node has been added, so a field of the first node can
            // name the id of the last.
            var nodeData = new List<(Node Node, JsonElement Data)>();
            if (root.TryGetProperty("nodes", out var nodes))
            {
                if (nodes.ValueKind != JsonValueKind.Array) throw new NodeGraphException($"Graph \"{source}\": \"nodes\" is not a list");
                int index = 0;
                foreach (var n in nodes.EnumerateArray())
                {
                    var node = ReadNode(graph, n, source, index++);
                    // Safe to ask only after ReadNode, which has rejected anything but an object;
                    // TryGetProperty throws on other kinds.
                    if (n.TryGetProperty("data", out var data)) nodeData.Add((node, data));
                }
            }
            // Fields are filled before connections are made, so an OnCreateConnection override
            // already sees its node's data.
            foreach (var (node, data) in nodeData) ApplyData(node, data, options, source, $"node \"{node.Id}\" ({node.GetType().Name})");
            if (root.TryGetProperty("data", out var graphData)) ApplyData(graph, graphData, options, source, $"the graph ({graph.GetType().Name})");
            if (root.TryGetProperty("connections", out var connections))
            {
                if (connections.ValueKind != JsonValueKind.Array) throw new NodeGraphException($"Graph \"{source}\": \"connections\" is not a list");
                int index = 0;
                foreach (var c in connections.EnumerateArray()) Connect(graph, c, source, index++);
            }
            return graph;
        }
    }

    private static Node ReadNode(NodeGraph graph, JsonElement n, string source, int index)
    {
        // Errors give the zero-based position in the list until the id has been read, then the id.
        string where = $"node {index}";
        if (n.ValueKind != JsonValueKind.Object) throw new NodeGraphException($"Graph \"{source}\": {where} is not a JSON object");
        string id = OptionalString(n, "id", source, where) ?? throw new NodeGraphException($"Graph \"{source}\": {where} has no \"id\"");
        where = $"node \"{id}\"";
        string type = OptionalString(n, "type", source, where) ?? throw new NodeGraphException($"Graph \"{source}\": {where} has no \"type\"");
        var node = NodeGraphTypes.CreateNode(type) ?? throw new NodeGraphException($"Graph \"{source}\": {where} is of the unknown node type \"{type}\"");
        // Set before Add, which replaces an empty name with the id. A name given by the node's
        // constructor is overwritten either way.
        node.Name = OptionalString(n, "name", source, where) ?? "";
        try
        {
            // Add refuses an empty or duplicate id; its message lacks the source, so the catch
            // puts that in front.
            graph.Add(node, id);
        }
        catch (NodeGraphException e)
        {
            throw new NodeGraphException($"Graph \"{source}\": {e.Message}");
        }
        if (n.TryGetProperty("position", out var pos))
        {
            // The order of the tests matters: GetArrayLength throws on anything but an array. A
            // null position is an error here, unlike a null string value, which counts as absent.
            if (pos.ValueKind != JsonValueKind.Array || pos.GetArrayLength() != 2 || pos[0].ValueKind != JsonValueKind.Number || pos[1].ValueKind != JsonValueKind.Number)
                throw new NodeGraphException($"Graph \"{source}\": the position of {where} is not two numbers");
            node.Position = new Vector2(pos[0].GetSingle(), pos[1].GetSingle());
        }
        if (n.TryGetProperty("ports", out var ports))
        {
            if (ports.ValueKind != JsonValueKind.Array) throw new NodeGraphException($"Graph \"{source}\": the ports of {where} are not a list");
            foreach (var p in ports.EnumerateArray())
            {
                string? name = p.ValueKind == JsonValueKind.Object ? OptionalString(p, "name", source, where) : null;
                if (string.IsNullOrEmpty(name)) throw new NodeGraphException($"Graph \"{source}\": a port of {where} has no name");
                // Matching is case-sensitive, and a missing direction arrives as null and falls to
                // the throwing arm.
                var direction = OptionalString(p, "direction", source, where) switch
                {
                    "input" => PortDirection.Input,
                    "output" => PortDirection.Output,
                    var d => throw new NodeGraphException($"Graph \"{source}\": port \"{name}\" of {where} has the direction \"{d}\"; it must be \"input\" or \"output\""),
                };
                // A file may repeat a port that the node's constructor already declared. With the
                // same direction nothing happens; with the other one the load fails, rather than
                // AddPort's duplicate error being raised for both.
                var existing = node.GetPort(name);
                if (existing is null) node.AddPort(name, direction);
                else if (existing.Direction != direction)
                    throw new NodeGraphException($"Graph \"{source}\": port \"{name}\" of {where} is an {existing.Direction.ToString().ToLowerInvariant()} of its node type, not an {direction.ToString().ToLowerInvariant()}");
            }
        }
        return node;
    }

    private static void Connect(NodeGraph graph, JsonElement c, string source, int index)
    {
        string where = $"connection {index}";
        if (c.ValueKind != JsonValueKind.Object) throw new NodeGraphException($"Graph \"{source}\": {where} is not a JSON object");
        var from = End(graph, c, "from", "fromPort", source, where);
        var to = End(graph, c, "to", "toPort", source, where);
        // NodePort.Connect accepts either end as its starting point and swaps them itself, so
        // without these two checks an entry written backwards would be joined silently.
        if (!from.IsOutput) throw new NodeGraphException($"Graph \"{source}\": {where} starts at {from.Describe()}, which is an input");
        if (!to.IsInput) throw new NodeGraphException($"Graph \"{source}\": {where} ends at {to.Describe()}, which is an output");
        try
        {
            // Connect still refuses two ports of one node and a pair that is already joined; the
            // catch adds the source and the connection's index.
            from.Connect(to);
        }
        catch (NodeGraphException e)
        {
            throw new NodeGraphException($"Graph \"{source}\": {where}: {e.Message}");
        }
    }

    /// <summary>
    /// Resolves one end in steps, key, node, then port, so that each failure has its own message;
    /// an unknown port also lists the ports the node does have.
    /// </summary>
    private static NodePort End(NodeGraph graph, JsonElement c, string nodeKey, string portKey, string source, string where)
    {
        string id = OptionalString(c, nodeKey, source, where) ?? throw new NodeGraphException($"Graph \"{source}\": {where} has no \"{nodeKey}\"");
        string port = OptionalString(c, portKey, source, where) ?? throw new NodeGraphException($"Graph \"{source}\": {where} has no \"{portKey}\"");
        var node = graph.FindNode(id) ?? throw new NodeGraphException($"Graph \"{source}\": {where} names the missing node \"{id}\"");
        return node.GetPort(port) ?? throw new NodeGraphException($"Graph \"{source}\": {where} names the missing port \"{port}\" of node \"{id}\" (it has {PortList(node)})");
    }

    private static string PortList(Node node) => node.Ports.Count == 0 ? "no ports" : string.Join(", ", node.Ports.Select(p => $"\"{p.Name}\""));

    /// <summary>
    /// Sets only the members the data names, in file order; the rest keep the values their
    /// constructor gave them. A key written twice is set twice, so the last one stands.
    /// </summary>
    private static void ApplyData(object target, JsonElement data, JsonSerializerOptions options, string source, string where)
    {
        if (data.ValueKind != JsonValueKind.Object) throw new NodeGraphException($"Graph \"{source}\": the data of {where} is not a JSON object");
        var type = target.GetType();
        foreach (var p in data.EnumerateObject())
        {
            // Names must match the member exactly, including case, so a misspelt field stops the
            // load instead of being ignored.
            var (memberType, set) = Member(type, p.Name) ?? throw new NodeGraphException($"Graph \"{source}\": {where} has no field \"{p.Name}\"");
            object? value;
            try
            {
                value = p.Value.Deserialize(memberType, options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                // Messages from the reference converter, such as an id that no node has, reach the
                // user through here with the field and owner added.
                throw new NodeGraphException($"Graph \"{source}\": field \"{p.Name}\" of {where} cannot be read as {memberType.Name}: {e.Message}", e);
            }
            set(target, value);
        }
    }

    /// <summary>A public field or settable property that a derived node or graph type declares.</summary>
    private static (Type Type, Action<object, object?> Set)? Member(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { IsInitOnly: false } f && IsOwn(f.DeclaringType)) return (f.FieldType, f.SetValue);
        // CanWrite is also true for a private setter, hence the separate test that the setter is
        // public.
        if (type.GetProperty(name, flags) is { CanWrite: true } p && p.SetMethod!.IsPublic && IsOwn(p.DeclaringType)) return (p.PropertyType, p.SetValue);
        return null;
    }

    /// <summary>
    /// Keeps data from setting what the base classes declare, such as Name or Position, which have
    /// their own keys beside "data". The declaring type is compared, so members inherited from a
    /// class in between are still allowed.
    /// </summary>
    private static bool IsOwn(Type? declaring) => declaring != typeof(Node) && declaring != typeof(NodeGraph);

    private static string? OptionalString(JsonElement o, string key, string source, string where)
    {
        // Null counts as absent, so callers handle both with one ??. The element must be an
        // object, which each caller checks first.
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new NodeGraphException($"Graph \"{source}\": \"{key}\" of {where} is not a text");
        return v.GetString();
    }

    /// <summary>Node fields are written as the id of a node of the same graph.</summary>
    private sealed class NodeReferenceConverterFactory : JsonConverterFactory
    {
        private readonly NodeGraph graph;

        public NodeReferenceConverterFactory(NodeGraph graph) => this.graph = graph;

        /// <summary>
        /// Covers Node and everything derived from it, also inside collections: each element of a
        /// list of nodes is read as an id.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => typeof(Node).IsAssignableFrom(typeToConvert);

        /// <summary>
        /// Closes the converter over the exact field type, so Read can check the node found against
        /// it.
        /// </summary>
        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(NodeReferenceConverter<>).MakeGenericType(typeToConvert), graph)!;
    }

    private sealed class NodeReferenceConverter<T> : JsonConverter<T> where T : Node
    {
        private readonly NodeGraph graph;

        public NodeReferenceConverter(NodeGraph graph) => this.graph = graph;

        /// <summary>
        /// Hands null to Read and Write themselves, which both have a branch for it.
        /// </summary>
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String) throw new JsonException($"a {typeof(T).Name} is given by its node id, not by a {reader.TokenType}");
            string id = reader.GetString()!;
            var node = graph.FindNode(id) ?? throw new JsonException($"there is no node \"{id}\"");
            // An existing id is not enough: the node must fit the field's type. The JsonException
            // becomes a NodeGraphException in ApplyData.
            return node as T ?? throw new JsonException($"node \"{id}\" is a {node.GetType().Name}, not a {typeof(T).Name}");
        }

        /// <summary>
        /// Writes the id alone, the same form Read resolves, not the node's contents.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (value is null) writer.WriteNullValue();
            else writer.WriteStringValue(value.Id);
        }
    }
}
