/*
 * Checks how DataAssets loads JSON files from the resource folder into typed assets: caching,
 * life-cycle calls, unloading and error reports. The constructor writes a small resource folder
 * and points Resources.Root at it, and Dispose puts the old root back. WaveList is a list asset
 * that records its life-cycle calls in a static list, from which the tests read the order of
 * events.
 */
using Corvel.Framework;
using Engine;
using Game.Events;

namespace Game.Tests.Core.Data;

public sealed class DataAssetLoadingTests : EngineTest
{
    public sealed class Wave
    {
        public string enemy = "";
        public int count;
    }

    public sealed class WaveList : BaseListScriptable<Wave>
    {
        /// <summary>
        /// Static because DataAssets creates the asset, so a test can read the steps without
        /// holding the instance. The constructor clears it, since it would otherwise carry over
        /// from one test to the next.
        /// </summary>
        public static readonly List<string> Steps = new();
        public override void Awake() => Steps.Add("awake");
        public override void OnEnable() => Steps.Add("enable");
        public override void OnDisable() => Steps.Add("disable");
        public override void OnDestroy() => Steps.Add("destroy");
    }

    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the root as it was
    /// before the test changed it.
    /// </summary>
    private readonly string previousRoot = Resources.Root;
    private readonly string root;

    public DataAssetLoadingTests()
    {
        root = Path.Combine(dataDir, "resources");
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        // Four files cover a sound list, a list that is null, an object without fields, and JSON
        // that breaks off in the middle.
        File.WriteAllText(Path.Combine(root, "Data", "Waves.json"),
            """{ "m_Details": [ { "enemy": "drone", "count": 3 }, { "enemy": "tank", "count": 1 } ] }""");
        File.WriteAllText(Path.Combine(root, "Data", "NoRows.json"), """{ "m_Details": null }""");
        File.WriteAllText(Path.Combine(root, "Data", "PlayerDied.json"), "{}");
        File.WriteAllText(Path.Combine(root, "Data", "Broken.json"), """{ "m_Details": [ """);
        Resources.Root = root;
        WaveList.Steps.Clear();
    }

    public override void Dispose()
    {
        // Resources.Root is shared by the whole process, so leaving it changed would send later
        // tests to this folder.
        Resources.Root = previousRoot;
        base.Dispose();
    }

    [Fact]
    public void ListIsReadFromItsJsonFileOnceAndShared()
    {
        var waves = DataAssets.Load<WaveList>("Data/Waves");
        Assert.NotNull(waves);
        Assert.Equal(2, waves!.Count);
        Assert.Equal(("tank", 1), (waves[1].enemy, waves[1].count));
        Assert.Equal("Data/Waves", waves.Name);
        // A second load must return the same instance and must not run Awake or OnEnable again,
        // which the step list then confirms.
        Assert.Same(waves, DataAssets.Load<WaveList>("Data/Waves"));
        Assert.Equal(new[] { "awake", "enable" }, WaveList.Steps);

        DataAssets.Unload("Data/Waves");
        Assert.Equal(new[] { "awake", "enable", "disable", "destroy" }, WaveList.Steps);
        // Unloading also drops the cached instance, so the next load builds a new one from the
        // file.
        Assert.NotSame(waves, DataAssets.Load<WaveList>("Data/Waves"));
    }

    [Fact]
    public void AnEngineResetUnloadsEveryAsset()
    {
        DataAssets.Load<WaveList>("Data/Waves");
        EngineRuntime.Reset();
        Assert.Equal(new[] { "awake", "enable", "disable", "destroy" }, WaveList.Steps);
    }

    [Fact]
    public void ChannelAssetStartsWithoutListeners()
    {
        var channel = DataAssets.Load<GameEvent>("Data/PlayerDied");
        Assert.NotNull(channel);
        Assert.Empty(channel!.eventListeners);
        var listener = new SceneObject("Listener").AddComponent<GameEventListener>();
        // This second load gives the listener the cached channel, so its registration shows up on
        // the instance loaded first.
        listener.Event = DataAssets.Load<GameEvent>("Data/PlayerDied");
        Assert.Single(channel.eventListeners);
    }

    [Fact]
    public void FileWithoutAListGivesAnAssetWithoutRows()
    {
        var list = DataAssets.Load<WaveList>("Data/NoRows")!;
        Assert.Null(list.m_Details);
        // The null list is kept as it was read and not turned into an empty one, so asking for its
        // count throws. Callers can't treat such an asset as a list of length zero.
        Assert.Throws<InvalidOperationException>(() => list.Count);
    }

    [Fact]
    public void MissingBrokenOrMistypedFilesAreReported()
    {
        var errors = new List<string>();
        // The handler is kept in a variable so that the same delegate can be removed again; the
        // finally block does this even when the assertion fails.
        Action<LogLevel, string> capture = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Debug.MessageLogged += capture;
        try
        {
            Assert.Null(DataAssets.Load<WaveList>("Data/Nowhere"));
        }
        finally
        {
            Debug.MessageLogged -= capture;
        }
        Assert.Contains(errors, e => e.Contains("Data/Nowhere"));

        // A missing file only logs an error and gives null, while a file that exists but can't be
        // parsed throws, with its path in the message.
        var broken = Assert.Throws<InvalidDataException>(() => DataAssets.Load<WaveList>("Data/Broken"));
        Assert.Contains("Data/Broken", broken.Message);

        // The path is first cached as a GameEvent. Asking for it as another type must throw, not
        // hand back null or a second asset.
        DataAssets.Load<GameEvent>("Data/PlayerDied");
        var mistyped = Assert.Throws<InvalidOperationException>(() => DataAssets.Load<WaveList>("Data/PlayerDied"));
        Assert.Contains("Data/PlayerDied", mistyped.Message);
    }
}
