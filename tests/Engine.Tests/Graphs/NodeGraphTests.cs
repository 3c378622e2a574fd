/*
 * Checks that node graphs load from JSON, resolve references between nodes, refuse faulty input
 * with a precise message and keep both ends of a connection in step when edited in code. The
 * constructor registers the node and graph types that the JSON names and points Resources.Root at
 * a folder inside the test's data folder; Dispose puts the old root back. Some tests write a file
 * there and use NodeGraphLoader.Load, others hand text straight to NodeGraphLoader.Parse. StepNode
 * serves most of them, since it has several kinds of field and records the connection callbacks it
 * receives.
 */
using Engine.Graphs;

namespace Engine.Tests.Graphs;

public sealed class NodeGraphTests : EngineTest
{
    private sealed class StepNode : Node
    {
        public float wait = 0f;
        public string label = "";
        /// <summary>
        /// Written in JSON as the id of another node; null is accepted, while the id of a missing
        /// node or of one that is not a StepNode is an error.
        /// </summary>
        public StepNode? fallback = null;
        public StepNode[] chain = Array.Empty<StepNode>();
        /// <summary>
        /// Callbacks in the order they arrived. The loader does not count this readonly list among
        /// the data fields: a file that sets "Heard" is refused as naming no field.
        /// </summary>
        public readonly List<string> Heard = new();

        /// <summary>
        /// The port exists before the file's ports are read. A connection can therefore end at
        /// "enter" on a node whose JSON does not list it, and a file may repeat it as an input but
        /// not redeclare it as an output.
        /// </summary>
        public StepNode() => AddInput("enter");

        /// <summary>
        /// The answer names both the node and the port asked, so a value pulled through a
        /// connection shows where it came from, as in "idle:seen".
        /// </summary>
        public override object? GetValue(NodePort port) => label + ":" + port.Name;

        /// <summary>
        /// A port prints as node id, port name and direction, so an entry reads "+a.next
        /// (Output)&gt;b.enter (Input)".
        /// </summary>
        public override void OnCreateConnection(NodePort from, NodePort to) => Heard.Add($"+{from}>{to}");

        /// <summary>
        /// Each node is handed its own port here, so the two ends of one broken connection record
        /// different names.
        /// </summary>
        public override void OnRemoveConnection(NodePort port) => Heard.Add($"-{port.Name}");
    }

    /// <summary>
    /// Adds no fields or ports of its own; it serves as the wrong type where a StepNode is
    /// expected.
    /// </summary>
    private sealed class MarkNode : Node
    {
    }

    /// <summary>A shared asset a node names, as a boss state names its actions.</summary>
    private sealed record Tactic(string Name);

    private sealed class TacticNode : Node
    {
        public Tactic[] tactics = Array.Empty<Tactic>();
    }

    /// <summary>
    /// Turns a name in the JSON into the one shared Tactic of that name. An unknown name throws a
    /// JsonException, whose text the loader carries into its own error message.
    /// </summary>
    private sealed class TacticByName : System.Text.Json.Serialization.JsonConverter<Tactic>
    {
        public readonly Dictionary<string, Tactic> Shared = new() { ["chase"] = new("chase"), ["shoot"] = new("shoot") };

        public override Tactic Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) =>
            Shared.TryGetValue(reader.GetString() ?? "", out var t) ? t : throw new System.Text.Json.JsonException($"no tactic \"{reader.GetString()}\"");

        public override void Write(System.Text.Json.Utf8JsonWriter writer, Tactic value, System.Text.Json.JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
    }

    private sealed class RouteGraph : NodeGraph
    {
        /// <summary>
        /// Given in the graph's "data" as a node id, "idle" in Route, and resolved to the node
        /// itself.
        /// </summary>
        public StepNode? start = null;
        public int laps = 0;
    }

    private readonly string resourceDir;
    private readonly string previousRoot;

    public NodeGraphTests()
    {
        // The JSON finds types by their class names, so they must be registered before a test
        // parses; an unknown name is refused.
        NodeGraphTypes.RegisterNode<StepNode>();
        NodeGraphTypes.RegisterNode<MarkNode>();
        NodeGraphTypes.RegisterNode<TacticNode>();
        NodeGraphTypes.RegisterGraph<RouteGraph>();
        // The root is static and outlives the test, so its old value is kept for Dispose to
        // restore.
        previousRoot = Resources.Root;
        resourceDir = Path.Combine(DataDir, "resources");
        Directory.CreateDirectory(Path.Combine(resourceDir, "Graphs"));
        Resources.Root = resourceDir;
    }

    public override void Dispose()
    {
        // Restored before the base class deletes the data folder that the current root lies in.
        Resources.Root = previousRoot;
        base.Dispose();
    }

    /// <summary>
    /// Exercises what the loader must tolerate: a comment, a trailing comma, and nodes without a
    /// name, position, ports or data. References run forwards and in circles: "idle" names "chase"
    /// before it is declared and also lists itself in its chain, so ids can only be resolved once
    /// all the nodes exist.
    /// </summary>
    private const string Route = """
        {
          // an editor wrote this
          "type": "RouteGraph",
          "data": { "start": "idle", "laps": 3 },
          "nodes": [
            { "id": "idle", "type": "StepNode", "name": "Idle", "position": [10, -20],
              "ports": [ { "name": "seen", "direction": "output" }, { "name": "hurt", "direction": "output" }, { "name": "enter", "direction": "input" } ],
              "data": { "wait": 2.5, "label": "idle", "fallback": "chase", "chain": ["chase", "idle"] } },
            { "id": "chase", "type": "StepNode", "data": { "label": "chase", "fallback": null },
              "ports": [ { "name": "lost", "direction": "output" } ] },
            { "id": "mark", "type": "MarkNode" }
          ],
          "connections": [
            { "from": "idle", "fromPort": "seen", "to": "chase", "toPort": "enter" },
            { "from": "chase", "fromPort": "lost", "to": "idle", "toPort": "enter" },
          ]
        }
        """;

    [Fact]
    public void A_graph_resource_loads_with_its_type_typed_fields_ports_and_connections_and_is_walked_by_port()
    {
        File.WriteAllText(Path.Combine(resourceDir, "Graphs", "Route.json"), Route);
        var graph = NodeGraphLoader.Load<RouteGraph>("Graphs/Route");

        Assert.Equal("Route", graph.Name);
        Assert.Equal(new[] { "idle", "chase", "mark" }, graph.Nodes.Select(n => n.Id));
        var idle = (StepNode)graph.FindNode("idle")!;
        var chase = (StepNode)graph.FindNode("chase")!;
        Assert.Same(idle, graph.start);
        Assert.Equal(3, graph.laps);
        // "chase" gives no name in the file, so its id stands in.
        Assert.Equal(("Idle", "chase", new System.Numerics.Vector2(10, -20)), (idle.Name, chase.Name, idle.Position));
        Assert.Equal((2.5f, "idle", chase), (idle.wait, idle.label, idle.fallback));
        Assert.Equal(new[] { chase, idle }, idle.chain);
        Assert.Null(chase.fallback);
        // The constructor's "enter" comes first, then the file's ports in order. The file lists
        // "enter" last as well, which neither adds a second port nor moves the first.
        Assert.Equal(new[] { ("enter", PortDirection.Input), ("seen", PortDirection.Output), ("hurt", PortDirection.Output) },
            idle.Ports.Select(p => (p.Name, p.Direction)));

        Assert.Same(chase, idle.Follow("seen"));
        Assert.Same(idle, chase.Follow("lost"));
        // Follow gives null both for a port with no connection and for a name the node does not
        // have.
        Assert.Null(idle.Follow("hurt"));
        Assert.Null(idle.Follow("nothing"));
        // The input asks the output it is connected to, and that output's node answers through
        // GetValue with its label and port name.
        Assert.Equal("idle:seen", chase.GetInputPort("enter")!.GetInputValue());
        // The port exists but is an input, so looking it up as an output finds nothing.
        Assert.Null(idle.GetOutputPort("enter"));
        // Both ends heard of each connection, after the fields were read.
        Assert.Equal(new[] { "+idle.seen (Output)>chase.enter (Input)", "+chase.lost (Output)>idle.enter (Input)" }, idle.Heard);
        Assert.Equal(idle.Heard, chase.Heard);
    }

    /// <summary>
    /// Each row pairs a faulty graph with a piece of the message it must cause. Where a row holds
    /// two faults, it also fixes the order of the checks: the connection from the missing port
    /// "out" leads to a node "b" that does not exist either, yet the port is reported, because the
    /// source end is checked first. Things without an id are named by their index, counted from
    /// zero.
    /// </summary>
    public static TheoryData<string, string> BrokenGraphs => new()
    {
        { "{ \"nodes\": [ ", "is not valid JSON" },
        { "[1, 2]", "is not a JSON object" },
        { "{ \"type\": \"Spaceship\" }", "unknown graph type \"Spaceship\"" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"Nope\" } ] }", "node \"a\" is of the unknown node type \"Nope\"" },
        { "{ \"nodes\": [ { \"type\": \"StepNode\" } ] }", "node 0 has no \"id\"" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\" }, { \"id\": \"a\", \"type\": \"MarkNode\" } ] }", "already has a node \"a\"" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"position\": [1] } ] }", "position of node \"a\" is not two numbers" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"ports\": [ { \"name\": \"enter\", \"direction\": \"output\" } ] } ] }", "port \"enter\" of node \"a\" is an input of its node type" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"ports\": [ { \"name\": \"x\", \"direction\": \"sideways\" } ] } ] }", "direction \"sideways\"" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"data\": { \"speed\": 3 } } ] }", "node \"a\" (StepNode) has no field \"speed\"" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"data\": { \"Heard\": [] } } ] }", "has no field \"Heard\"" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"data\": { \"wait\": \"long\" } } ] }", "field \"wait\" of node \"a\" (StepNode) cannot be read as Single" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"data\": { \"fallback\": \"b\" } } ] }", "there is no node \"b\"" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"data\": { \"fallback\": \"m\" } }, { \"id\": \"m\", \"type\": \"MarkNode\" } ] }", "node \"m\" is a MarkNode, not a StepNode" },
        { "{ \"type\": \"RouteGraph\", \"data\": { \"start\": 7 } }", "field \"start\" of the graph (RouteGraph) cannot be read" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\" } ], \"connections\": [ { \"from\": \"a\", \"fromPort\": \"out\", \"to\": \"b\", \"toPort\": \"enter\" } ] }", "connection 0 names the missing port \"out\" of node \"a\" (it has \"enter\")" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"ports\": [ { \"name\": \"out\", \"direction\": \"output\" } ] } ], \"connections\": [ { \"from\": \"a\", \"fromPort\": \"out\", \"to\": \"b\", \"toPort\": \"enter\" } ] }", "connection 0 names the missing node \"b\"" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\" }, { \"id\": \"b\", \"type\": \"StepNode\" } ], \"connections\": [ { \"from\": \"a\", \"fromPort\": \"enter\", \"to\": \"b\", \"toPort\": \"enter\" } ] }", "connection 0 starts at port \"enter\" of node \"a\", which is an input" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"ports\": [ { \"name\": \"out\", \"direction\": \"output\" } ] }, { \"id\": \"b\", \"type\": \"StepNode\" } ], \"connections\": [ { \"from\": \"a\", \"fromPort\": \"out\", \"to\": \"b\", \"toPort\": \"enter\" }, { \"from\": \"a\", \"fromPort\": \"out\", \"to\": \"b\", \"toPort\": \"enter\" } ] }", "connection 1: port \"out\" of node \"a\" is already connected" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\", \"ports\": [ { \"name\": \"out\", \"direction\": \"output\" } ] } ], \"connections\": [ { \"from\": \"a\", \"fromPort\": \"out\", \"to\": \"a\", \"toPort\": \"enter\" } ] }", "cannot connect to its own node" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"StepNode\" } ], \"connections\": [ { \"from\": \"a\" } ] }", "connection 0 has no \"fromPort\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenGraphs))]
    public void A_broken_graph_file_is_refused_with_an_error_naming_the_file_and_the_fault(string json, string expected)
    {
        // The second argument only labels the graph in messages here; the text is parsed directly
        // and no such file is written.
        var e = Assert.Throws<NodeGraphException>(() => NodeGraphLoader.Parse(json, "Graphs/Broken"));
        Assert.StartsWith("Graph \"Graphs/Broken\"", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_resource_or_a_graph_of_another_type_is_an_error()
    {
        Assert.Contains("\"Graphs/Gone\" not found", Assert.Throws<NodeGraphException>(() => NodeGraphLoader.Load("Graphs/Gone")).Message);
        File.WriteAllText(Path.Combine(resourceDir, "Graphs", "Plain.json"), "{ \"nodes\": [] }");
        // Without a "type" the file becomes a plain NodeGraph. IsType demands that exact class,
        // which is why asking for a RouteGraph next must fail.
        Assert.IsType<NodeGraph>(NodeGraphLoader.Load("Graphs/Plain"));
        Assert.Contains("is a NodeGraph, not a RouteGraph", Assert.Throws<NodeGraphException>(() => NodeGraphLoader.Load<RouteGraph>("Graphs/Plain")).Message);
    }

    [Fact]
    public void Connections_made_and_removed_in_code_tell_both_nodes_and_a_removed_node_leaves_no_dangling_end()
    {
        var graph = new NodeGraph();
        var a = graph.AddNode<StepNode>("a");
        var b = graph.AddNode<StepNode>("b");
        var c = graph.AddNode<StepNode>();
        var out1 = a.AddOutput("next");
        out1.Connect(b.GetPort("enter")!);
        c.AddOutput("back").Connect(a.GetPort("enter")!);
        // Added without an id, the node is given its type name and a number.
        Assert.Equal("StepNode1", c.Id);
        // Three refusals: an input used as the source, a port name already taken, and a target in
        // another graph. None may leave a trace, as the exact list in a.Heard below shows.
        Assert.Throws<NodeGraphException>(() => a.GetPort("enter")!.Connect(b.GetPort("enter")!));
        Assert.Throws<NodeGraphException>(() => a.AddOutput("next"));
        Assert.Throws<NodeGraphException>(() => out1.Connect(new NodeGraph().AddNode<StepNode>("x").GetPort("enter")!));

        graph.RemoveNode(b);
        Assert.False(out1.IsConnected);
        Assert.Null(graph.FindNode("b"));
        // Removing b tells a about its own port "next" and b about "enter"; the connection from c
        // is untouched.
        Assert.Equal(new[] { "+a.next (Output)>b.enter (Input)", "+StepNode1.back (Output)>a.enter (Input)", "-next" }, a.Heard);
        Assert.Equal("-enter", b.Heard[^1]);

        // Removing a single port must free the far end too, so c's output becomes unconnected and
        // c hears of it.
        a.RemovePort("enter");
        Assert.False(c.GetPort("back")!.IsConnected);
        Assert.Equal("-back", c.Heard[^1]);
    }

    [Fact]
    public void The_games_own_converters_read_shared_assets_that_nodes_name()
    {
        var byName = new TacticByName();
        const string json = """
            { "nodes": [ { "id": "a", "type": "TacticNode", "data": { "tactics": ["chase", "shoot"] } },
                         { "id": "b", "type": "TacticNode", "data": { "tactics": ["shoot"] } } ] }
            """;
        var graph = NodeGraphLoader.Parse(json, "Graphs/Tactics", new[] { byName });
        var a = (TacticNode)graph.FindNode("a")!;
        var b = (TacticNode)graph.FindNode("b")!;
        Assert.Equal(new[] { byName.Shared["chase"], byName.Shared["shoot"] }, a.tactics);
        // Tactic is a record, so the Equal above compares by value; only Same proves that both
        // nodes hold the one shared object.
        Assert.Same(a.tactics[1], b.tactics[0]);

        // The replacement changes both nodes, since each list ends in "shoot"; the error names
        // "a", the first of them.
        var e = Assert.Throws<NodeGraphException>(() => NodeGraphLoader.Parse(json.Replace("\"shoot\"]", "\"dance\"]"), "Graphs/Tactics", new[] { byName }));
        Assert.Contains("field \"tactics\" of node \"a\" (TacticNode) cannot be read as Tactic[]: no tactic \"dance\"", e.Message);
    }
}
