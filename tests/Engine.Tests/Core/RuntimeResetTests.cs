/*
 * Checks that EngineRuntime.Reset leaves no state, listener or running object behind from the
 * runtime before it. Two tables drive most of the work: one pairs a read with a change that alters
 * it, the other pairs a subscription with a way to raise the event. The theories run each row
 * around a reset and first prove that the change or the event really shows, so a row can't pass by
 * doing nothing. The remaining tests follow object identity, audio voices and per-module slots
 * across a reset. The state is global, so the order of reset, read and change matters throughout.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Gui;
using Engine.Navigation;
using Engine.Pooling;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>A reset is a new runtime: whatever the one before set, every facade reads what a fresh runtime starts with.</summary>
public sealed class RuntimeResetTests : EngineTest
{
    /// <summary>
    /// Gives the table rows something live to count: an Update that shows whether frames still
    /// reach it, a method to invoke by name and a routine to keep running.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Updates;

        public override void Update() => Updates++;

        /// <summary>
        /// Empty on purpose: the delayed-calls row schedules it 10 s ahead and only counts the
        /// waiting entry.
        /// </summary>
        public void Ping() { }

        /// <summary>
        /// Has no end, so the routine stays in the active count until something outside stops it.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    /// <summary>
    /// Drives the runtime directly with one sixtieth of a second, so a row can advance time as part
    /// of its change.
    /// </summary>
    private static void Frame() => EngineRuntime.Frame(1f / 60f);

    private static SceneObject Make(string name = "Probe") => new(name);

    /// <summary>What a facade reads, and a change that makes it read something else.</summary>
    public static TheoryData<string, Func<object?>, Action> Facades => new()
    {
        { "Time.TimeScale", () => Time.TimeScale, () => Time.TimeScale = 0.5f },
        { "Time.FixedDeltaTime", () => Time.FixedDeltaTime, () => Time.FixedDeltaTime = 0.01f },
        { "Time.MaximumDeltaTime", () => Time.MaximumDeltaTime, () => Time.MaximumDeltaTime = 0.1f },
        { "Time.FrameCount and clocks", () => (Time.FrameCount, Time.UnscaledTime, Time.ElapsedTime), Frame },
        { "fixed steps", () => (EngineRuntime.FixedStepCount, Time.FixedTime), () => EngineRuntime.Frame(0.1f) },
        { "EngineRuntime.MaxFixedStepsPerFrame", () => EngineRuntime.MaxFixedStepsPerFrame, () => EngineRuntime.MaxFixedStepsPerFrame = 3 },
        { "live behaviours", () => Lifecycle.UpdateList.Count, () => Make().AddComponent<Ticker>() },
        { "routines", () => RoutineRunner.ActiveCount, () => { var t = Make().AddComponent<Ticker>(); t.StartCoroutine(t.Forever()); } },
        { "delayed calls", () => EngineRuntime.Current.Routines.Invokes.Count, () => Make().AddComponent<Ticker>().Invoke(nameof(Ticker.Ping), 10f) },
        { "deferred destroys", () => EngineRuntime.Current.DestroyQueue.Count, () => EngineObject.Destroy(Make(), 10f) },
        { "main-thread posts", () => MainThreadContext.Pending, () => MainThreadContext.Instance.Post(_ => { }, null) },
        { "Input.AxisSensitivity", () => Input.AxisSensitivity, () => Input.AxisSensitivity = 9f },
        { "Input.AxisGravity", () => Input.AxisGravity, () => Input.AxisGravity = 9f },
        { "Input.MouseAxisScale", () => Input.MouseAxisScale, () => Input.MouseAxisScale = 1f },
        { "Input.MultiTouchEnabled", () => Input.MultiTouchEnabled, () => Input.MultiTouchEnabled = false },
        { "keys held", () => (Input.GetKey(KeyCode.A), Input.Device.Keys[(int)KeyCode.A]), () => { Input.Device.SetKey(KeyCode.A, true); Frame(); } },
        { "VirtualInput.KeyBindings", () => VirtualInput.KeyBindings is null, () => VirtualInput.KeyBindings = new KeyBindings() },
        { "virtual axes", () => VirtualInput.AxisExists("Throttle"), () => VirtualInput.RegisterAxis(new VirtualAxis("Throttle")) },
        { "Cursor", () => (Cursor.Visible, Cursor.LockState, Cursor.ChangeCount), () => { Cursor.Visible = false; Cursor.LockState = CursorLockMode.Locked; } },
        { "Screen size", () => (Screen.Width, Screen.Height), () => Screen.SetSize(640, 480) },
        { "Screen.SleepTimeout", () => Screen.SleepTimeout, () => Screen.SleepTimeout = SleepTimeout.NeverSleep },
        { "Application.TargetFrameRate", () => Application.TargetFrameRate, () => Application.TargetFrameRate = 30 },
        { "Application.TouchControls", () => Application.TouchControls, () => Application.TouchControls = true },
        { "Application.InternetReachability", () => Application.InternetReachability, () => Application.InternetReachability = NetworkReachability.NotReachable },
        { "Application.QuitRequested", () => Application.QuitRequested, Application.Quit },
        { "Application.OpenedUrls", () => Application.OpenedUrls.Count, () => Application.OpenURL("https://example.com/") },
        { "RenderSettings light and fog", () => (RenderSettings.AmbientLight, RenderSettings.Fog, RenderSettings.FogEnd, RenderSettings.SkyColor), () => { RenderSettings.AmbientLight = Color.Red; RenderSettings.Fog = true; RenderSettings.FogEnd = 10f; RenderSettings.SkyColor = Color.Black; } },
        { "RenderSettings.Skybox", () => RenderSettings.Skybox, () => RenderSettings.Skybox = new Material("Sky") },
        { "RenderSettings quality", () => (RenderSettings.QualityLevel, RenderSettings.Multisampling), () => { RenderSettings.SetQualityLevel(0); RenderSettings.Multisampling = true; } },
        { "Shader.GlobalMaximumLOD", () => Shader.GlobalMaximumLOD, () => Shader.GlobalMaximumLOD = 100 },
        { "cameras, lights, renderers", () => (Camera.AllCamerasCount, Light.All.Count, Renderer.All.Count), () => { Make().AddComponent<Camera>(); Make().AddComponent<Light>(); SceneObject.CreatePrimitive(PrimitiveType.Cube); } },
        { "DebugDraw", () => (DebugDraw.Visible, DebugDraw.ToggleKey, DebugDraw.Lines.Count), () => { DebugDraw.Visible = true; DebugDraw.ToggleKey = KeyCode.F9; DebugDraw.AddLine(Vector3.Zero, Vector3.One, Color.Red, 10f); } },
        { "Draw2D commands", () => Draw2D.Commands.Count, () => Draw2D.Rect(new Rect(0, 0, 1, 1), Color.White) },
        { "Draw2D.MeasureText", () => Draw2D.MeasureText("abc", 10f), () => Draw2D.MeasureText = (_, _) => Vector2.One },
        { "temporary textures", () => (RenderTexture.PooledCount, RenderTexture.Active), () => { RenderTexture.ReleaseTemporary(RenderTexture.GetTemporary(4, 4)); RenderTexture.Active = new RenderTexture(2, 2); } },
        { "Prefs.AutoSaveInterval", () => Prefs.AutoSaveInterval, () => Prefs.AutoSaveInterval = 5f },
        { "unsaved preferences", () => Prefs.HasKey("volume"), () => Prefs.SetInt("volume", 3) },
        { "scenes", () => (SceneManager.IsRegistered("Harbour"), SceneManager.SceneCount, SceneManager.GetActiveScene().Name), () => { SceneManager.Register("Harbour", () => Make()); SceneManager.LoadScene("Harbour", LoadSceneMode.Additive); SceneManager.SetActiveScene(SceneManager.GetSceneByName("Harbour")!); } },
        { "SceneManager.BackgroundLoadFrames", () => SceneManager.BackgroundLoadFrames, () => SceneManager.BackgroundLoadFrames = 7 },
        { "layer names", () => LayerMask.LayerToName(8), () => LayerMask.SetLayerName(8, "Cars") },
        { "Rand.Source", () => Rand.Source.GetType(), () => Rand.Source = new FixedSource() },
        { "Clock.Offset", () => Clock.Offset > TimeSpan.FromDays(1), () => Clock.SetNow(DateTime.Now.AddDays(30)) },
        { "EventSystem", () => (EventSystem.Current.PixelDragThreshold, EventSystem.SelectedObject?.Name), () => { EventSystem.Current.PixelDragThreshold = 99; EventSystem.Current.SetSelectedGameObject(Make("Picked")); } },
        { "canvases", () => UiModule.Canvases.Count, () => { var so = Make(); so.AddComponent<RectTransform>(); so.AddComponent<Canvas>(); } },
        { "GUI", () => (GUIUtility.HotControl, GUIUtility.KeyboardControl, GUI.Changed, ReferenceEquals(GUI.Skin, DefaultSkin)), () => { GUIUtility.HotControl = 5; GUIUtility.KeyboardControl = 6; GUI.Changed = true; GUI.Skin = new GUISkin(); } },
        { "GUI.Depth", () => GUI.Depth, () => GUI.Depth = 3 },
        { "AudioListener", () => (AudioListener.Volume, AudioListener.Pause, AudioListener.Current), () => { AudioListener.Volume = 0.3f; AudioListener.Pause = true; Make().AddComponent<AudioListener>(); } },
        { "tweens", () => TweenRunner.Active.Count, () => Tweens.DelayedCall(10f, () => { }) },
        { "particle systems", () => EffectsModule.Systems.Count, () => Make().AddComponent<ParticleSystem>() },
        { "spawn pools", () => SpawnPools.Names.Count, () => SpawnPools.GetOrCreate("Bullets") },
        { "navigation areas", () => (NavMesh.GetAreaCost(2), NavMesh.GetAreaFromName("Lava")), () => { NavMesh.SetAreaCost(2, 5f); NavMesh.SetAreaName(5, "Lava"); } },
        { "Physics settings", () => (Physics.Physics.Gravity, Physics.Physics.QueriesHitTriggers, Physics.Physics.SubstepCount, Physics.Physics.MaxSubstepCount), () => { Physics.Physics.Gravity = Vector3.Zero; Physics.Physics.QueriesHitTriggers = false; Physics.Physics.SubstepCount = 4; Physics.Physics.MaxSubstepCount = 2; } },
        { "PhysicsDebug", () => (Physics.PhysicsDebug.Enabled, Physics.PhysicsDebug.ToggleKey, Physics.PhysicsDebug.EmitLines), () => { Physics.PhysicsDebug.Enabled = true; Physics.PhysicsDebug.ToggleKey = KeyCode.F8; Physics.PhysicsDebug.EmitLines = false; } },
        { "physics world", () => Physics.PhysicsWorld.World.RigidBodies.Count, () => Make().AddComponent<Physics.BoxCollider>() },
        { "animators", () => AnimatorModule.Live.Count, () => Make().AddComponent<Animator>() },
        { "outside services", () => PlatformServices.Vibrator.GetType(), () => PlatformServices.Vibrator = new StillVibrator() },
    };

    /// <summary>
    /// Does nothing when called, because the outside-services row compares only the type of the
    /// installed vibrator before and after the reset.
    /// </summary>
    private sealed class StillVibrator : IVibrator
    {
        public bool HasVibrator => false;

        public void Vibrate() { }

        public void Vibrate(long milliseconds) { }

        public void Vibrate(long[] pattern, int repeat) { }

        public void Cancel() { }
    }

    /// <summary>
    /// The GUI row compares the current skin with this one by reference. Its read runs before its
    /// change, so this field is filled before the row installs another skin.
    /// </summary>
    private static readonly GUISkin DefaultSkin = GUI.Skin;

    /// <summary>
    /// Returns constants, since the Rand.Source row looks only at the type of the source and needs
    /// one that differs from the starting type.
    /// </summary>
    private sealed class FixedSource : IRandomSource
    {
        public double NextDouble() => 0.5;

        public int Next(int min, int maxExclusive) => min;
    }

    [Theory]
    [MemberData(nameof(Facades))]
    public void After_a_reset_a_facade_reads_what_a_new_runtime_starts_with(string facade, Func<object?> read, Action change)
    {
        // Clears whatever earlier tests or the test setup changed, so the value read next is
        // really what a new runtime starts with.
        EngineRuntime.Reset();
        var fresh = read();
        change();
        // Without this check a row whose change had no effect would pass the last assertion even
        // if Reset did nothing. For a tuple row, one differing element is enough here.
        Assert.True(!Equals(fresh, read()), $"{facade}: the change should show before the reset");

        EngineRuntime.Reset();

        // Tuples compare element by element, so here one leftover setting fails the whole row. For
        // the screen-size row, both width and height must be back at their starting values.
        Assert.Equal(fresh, read());
    }

    /// <summary>Listeners of the engine's events, and how to raise each.</summary>
    public static TheoryData<string, Action<Action>, Action> Events => new()
    {
        { "Screen.SizeChanged", h => Screen.SizeChanged += h, () => Screen.SetSize(Screen.Width + 10, Screen.Height) },
        { "RenderSettings.QualityChanged", h => RenderSettings.QualityChanged += h, () => RenderSettings.SetQualityLevel(1) },
        { "SceneManager.SceneLoaded", h => SceneManager.SceneLoaded += (_, _) => h(), () => LoadExtraScene(LoadSceneMode.Single) },
        { "SceneManager.ActiveSceneChanged", h => SceneManager.ActiveSceneChanged += (_, _) => h(), () => SceneManager.SetActiveScene(LoadExtraScene(LoadSceneMode.Additive)) },
        { "EventSystem.BackPressed", h => EventSystem.BackPressed += h, EventSystem.RaiseBack },
        { "PhysicsDebug.Drawing", h => Physics.PhysicsDebug.Drawing += h, () => { Physics.PhysicsDebug.Enabled = true; Physics.PhysicsDebug.BeforeDraw(); } },
        { "Transform.SiblingOrderChanged", h => Transform.SiblingOrderChanged += _ => h(), ReorderChildren },
    };

    /// <summary>
    /// Loads a scene under a fixed name so that the scene events fire, with the mode deciding which
    /// of them the caller can provoke.
    /// </summary>
    private static Scene LoadExtraScene(LoadSceneMode mode)
    {
        // The raise action runs once before the reset and once after it. A reset drops registered
        // scenes, as the "scenes" row expects, so the name has to be registered again in the new
        // runtime, while a second call within one runtime skips it.
        if (!SceneManager.IsRegistered("Extra")) SceneManager.Register("Extra", () => { });
        return SceneManager.LoadScene("Extra", mode);
    }

    /// <summary>
    /// Builds a new parent with two children on each call, so there is a real change of order to
    /// report whichever runtime is current.
    /// </summary>
    private static void ReorderChildren()
    {
        var parent = Make("Parent");
        Make("First").Transform.SetParent(parent.Transform, false);
        Make("Second").Transform.SetParent(parent.Transform, false);
        // Index 1 is "Second", which moves to index 0. Moving the child already in front would
        // leave the order as it was.
        parent.Transform.GetChild(1).SetAsFirstSibling();
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void A_listener_of_the_runtime_before_hears_nothing_after_a_reset(string evt, Action<Action> subscribe, Action raise)
    {
        // The lambda captures this counter, and the table's adapters drop any event arguments, so
        // one plain Action serves events of different signatures.
        int heard = 0;
        subscribe(() => heard++);
        raise();
        // Proves that the subscription and the raise action work, so that the silence checked
        // later means something.
        Assert.True(heard > 0, $"{evt}: raising it should reach the listener before the reset");

        // Zeroed before the reset and not after it, so a call reaching the listener while Reset
        // itself runs would also be caught.
        heard = 0;
        EngineRuntime.Reset();
        // Raises the event in the new runtime, where the same static event name must no longer
        // lead to the old listener.
        raise();

        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_reset_makes_a_new_runtime_and_the_old_ones_objects_stop_running()
    {
        // Keeps the old runtime reachable, so its parts can be compared with their replacements
        // after the reset.
        var before = EngineRuntime.Current;
        var ticker = Make().AddComponent<Ticker>();
        Frame();
        // One frame gives one update, which shows the ticker was running and makes the unchanged
        // count below meaningful.
        Assert.Equal(1, ticker.Updates);

        EngineRuntime.Reset();
        Frame();

        Assert.NotSame(before, EngineRuntime.Current);
        Assert.NotSame(before.Lifecycle, EngineRuntime.Current.Lifecycle);
        Assert.NotSame(before.Physics.World, EngineRuntime.Current.Physics.World);
        // The second frame ran in the new runtime only, so the old ticker stays at 1 although it
        // was never destroyed or disabled by the test.
        Assert.Equal(1, ticker.Updates);
        // The frame count starts over: two frames ran in this test, but only the one after the
        // reset is counted.
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void The_voices_of_a_replaced_runtime_go_to_the_device_to_be_released()
    {
        // Emptied first, so that what the list holds at the end comes from this test.
        AudioSystem.Released.Clear();
        var source = Make("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("hum", 220f, 5f);
        // Looping keeps the voice in use up to the reset, so it can't leave the list by simply
        // reaching the end of its clip.
        source.Loop = true;
        source.Play();
        // Also proves that exactly one voice is playing, and keeps that instance to look for
        // later.
        var voice = Assert.Single(AudioSystem.Voices);

        EngineRuntime.Reset();

        Assert.Empty(AudioSystem.Voices);
        // The voice has to pass from the playing list to the released list. Being dropped from the
        // first alone would leave the device no way to learn that it should let go of it.
        Assert.Contains(voice, AudioSystem.Released);
    }

    /// <summary>
    /// A slot is looked up by type alone, so a private class is enough to get one. The counter
    /// serves as a mark that tells an old instance from a new one.
    /// </summary>
    private sealed class ModuleNotes
    {
        public int Count;
    }

    /// <summary>
    /// A second type with no content, needed only to show that different types get different slots.
    /// </summary>
    private sealed class OtherNotes;

    [Fact]
    public void A_modules_slot_is_one_object_for_a_runtime_and_a_new_one_after_a_reset()
    {
        // Nothing is registered beforehand: asking for the slot is enough to get an object, and
        // asking again in the same runtime returns that same object.
        var notes = EngineRuntime.Current.Slot<ModuleNotes>();
        notes.Count = 3;
        Assert.Same(notes, EngineRuntime.Current.Slot<ModuleNotes>());
        Assert.NotSame(EngineRuntime.Current.Slot<ModuleNotes>(), EngineRuntime.Current.Slot<OtherNotes>());

        EngineRuntime.Reset();

        // The 3 was written to the old runtime's object, so reading 0 shows that a new one was
        // made.
        Assert.Equal(0, EngineRuntime.Current.Slot<ModuleNotes>().Count);
    }
}
