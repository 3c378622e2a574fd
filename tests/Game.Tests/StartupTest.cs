using System.Text.Json;
using Engine;
using Engine.Services;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// Engine tests of the start-up flow: the game's scenes registered, the stand-in services configured by
/// the test before first use, and readers of analytics.log.
/// </summary>
public abstract class StartupTest : EngineTest
{
    protected StartupTest(Action<StandInBehaviour>? configure = null)
    {
        var settings = new ServiceSettings();
        settings.StandIn.LoadLatency = 0.5f;
        settings.StandIn.AdLength = 1f;
        configure?.Invoke(settings.StandIn);
        PlatformServices.Settings = settings;
        Game.GameSetup.Register();
    }

    protected float Seconds => Time.UnscaledTime;

    /// <summary>Opens the analytics gate first, so the timings a test reads start from a ready service.</summary>
    protected void OpenAnalytics()
    {
        new SceneObject("MainThreadExecuter", typeof(MainThreadExecuter));
        _ = FirebaseManager.Instance;
        RunUntilWorkersDone(() => FirebaseManager.Instance.isLogEvent, "the analytics gate never opened");
    }

    protected static List<JsonElement> Lines(string? sink = null) =>
        AnalyticsLog.ReadAll().Where(l => sink is null || l.GetProperty("sink").GetString() == sink).ToList();

    protected internal static List<string> EventNames() => Lines("analytics").Select(l => l.GetProperty("name").GetString()!).ToList();

    /// <summary>Runs frames until the condition holds, failing the test with the reason when it does not.</summary>
    protected void RunUntil(Func<bool> condition, float maxSeconds, string what) =>
        Assert.True(host.RunUntil(condition, (int)(maxSeconds * 60f) + 1), what);

    /// <summary>Runs frames, letting the services' worker threads progress in real time, until the condition holds.</summary>
    protected void RunUntilWorkersDone(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < limit)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.True(condition(), what);
    }

    protected bool ActiveSceneIs(string name) => SceneManager.GetActiveScene().Name == name;

    /// <summary>A player's click on the middle of a UI object: the pointer goes down there and comes up a frame later.</summary>
    protected void Click(SceneObject target)
    {
        Canvas.ForceUpdateCanvases();
        var rt = target.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{target.Name} is not a UI object");
        var centre = rt.WorldRect.Center;
        Input.Device.MousePosition = new System.Numerics.Vector2(centre.X, centre.Y);
        host.Frame();
        Input.Device.SetMouseButton(0, true);
        host.Frame();
        Input.Device.SetMouseButton(0, false);
        host.Frame();
    }

    /// <summary>The active button whose label reads the text.</summary>
    protected static SceneObject ButtonLabelled(string label) =>
        EngineObject.FindObjectsOfType<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.GetComponentInChildren<Text>()?.Value == label)
            .Select(b => b.SceneObject).FirstOrDefault()
        ?? throw new InvalidOperationException($"No active button labelled \"{label}\"");
}
