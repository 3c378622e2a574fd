/*
 * Drives the debug panel in the loaded gameplay scene and checks how its aids are switched on,
 * listed, run and rebound. Key presses are simulated, and their effect is read from the scene, the
 * camera manager and the panel's static action list. The order in the first test matters: the keys
 * must do nothing before F1 and work after it, even once the panel is closed. The key map cases
 * need no scene and call the parser directly.
 */
using Engine;
using Game.Character;
using Game.Character.Modes2;
using Game.DebugTools;
using Game.GlobalComponent;

namespace Game.Tests.Content.Debug;

/// <summary>The debug panel: every aid on it, none answering its key before the panel was opened.</summary>
public class DebugPanelTests : EngineTest
{
    [Fact]
    public void In_the_gameplay_scene_no_aid_answers_until_F1_opens_the_panel_that_lists_them_all()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
        var cars = EngineObject.FindObjectOfType<DebugParkCar>()!;

        // The same keys are pressed again after the panel has been opened, so the checks below
        // prove that they were blocked and not merely unbound.
        foreach (var key in new[] { KeyCode.F5, KeyCode.F6, KeyCode.K })
            Tap(key);
        Assert.Null(cars.Parked);
        Assert.Null(SceneObject.Find("ThrownBox"));
        Assert.IsType<ThirdPersonCameraMode>(CameraManager.Instance!.GetCurrentCameraMode());
        Assert.False(GameManager.ShowDebugs);

        Tap(KeyCode.F1);
        Assert.True(DebugPanel.Instance!.IsOpen);
        Assert.True(GameManager.ShowDebugs);
        // ToDictionary throws on a repeated key, so this also proves that no two aids share a
        // binding name.
        var listed = DebugPanel.Actions.ToDictionary(a => a.Binding, a => a.Key);
        Assert.Equal(KeyCode.F5, listed[DebugParkCar.Binding]);
        Assert.Equal(KeyCode.F6, listed["ThrowBox"]);
        Assert.Equal(KeyCode.K, listed["DeathCamera"]);
        Assert.Equal(KeyCode.F3, listed["Lines"]);
        Assert.Equal(KeyCode.F4, listed["Colliders"]);
        Assert.Equal(KeyCode.O, listed["Projection"]);

        // Closed again, the aids keep answering: the panel turned them on until the game quits.
        Tap(KeyCode.F1);
        Assert.False(DebugPanel.Instance.IsOpen);
        Tap(KeyCode.F5);
        // Kept to show later that the panel's button parks another car and does not just leave
        // this one.
        var first = cars.Parked;
        Assert.NotNull(first);
        Tap(KeyCode.F6);
        Assert.NotNull(SceneObject.Find("ThrownBox"));

        // The projection switch holds although the camera mode's configuration sets the projection every frame.
        Tap(KeyCode.O);
        // Several frames give the camera mode the chance to set its own projection again.
        Frames(3);
        Assert.True(CameraManager.Instance.SceneCamera.Orthographic);
        Tap(KeyCode.O);
        Frames(3);
        Assert.False(CameraManager.Instance.SceneCamera.Orthographic);

        // The buttons run the same aids.
        DebugPanel.Actions.Single(a => a.Binding == DebugParkCar.Binding).Run();
        Assert.NotNull(cars.Parked);
        Assert.NotSame(first, cars.Parked);
        DebugPanel.Actions.Single(a => a.Binding == "DeathCamera").Run();
        Assert.IsType<DeadCameraMode>(CameraManager.Instance.GetCurrentCameraMode());
    }

    [Fact]
    public void An_aid_leaves_the_panel_with_its_object()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
        Assert.Contains(DebugPanel.Actions, a => a.Binding == DebugParkCar.Binding);
        EngineObject.Destroy(EngineObject.FindObjectOfType<DebugParkCar>()!.SceneObject);
        // The list is read only after a frame has passed, so that the destruction has taken
        // effect.
        Frames(1);
        Assert.DoesNotContain(DebugPanel.Actions, a => a.Binding == DebugParkCar.Binding);
    }

    /// <summary>
    /// A missing entry or an empty text is silent, while an entry that is present but unusable is
    /// warned about. Key names ignore case, and comments and trailing commas are accepted. The "7"
    /// row matters because Enum.TryParse would take digits as a numeric value, though no key has
    /// that name.
    /// </summary>
    public static TheoryData<string, string, KeyCode?, bool> KeyMaps => new()
    {
        // text, binding looked at, key read (null: left to its built-in key), whether a warning is logged
        { """{ "Buttons": {} }""", "ParkCar", null, false },
        { """{ "Debug": { "ParkCar": ["F7"] } }""", "ParkCar", KeyCode.F7, false },
        { "// comments as in the shipped map\n{ \"Debug\": { \"ParkCar\": [\"f8\"], } }", "ParkCar", KeyCode.F8, false },
        { """{ "Debug": { "ParkCar": ["NoSuchKey"] } }""", "ParkCar", null, true },
        { """{ "Debug": { "ParkCar": ["7"] } }""", "ParkCar", null, true },
        { """{ "Debug": { "ParkCar": "F7" } }""", "ParkCar", null, true },
        { """{ "Debug": { "ParkCar": [] } }""", "ParkCar", null, true },
        { """{ "Debug": ["F7"] }""", "ParkCar", null, true },
        { """{ "Debug": { "ParkCar": ["F7"] """, "ParkCar", null, true },
        { "[]", "ParkCar", null, false },
        { "", "ParkCar", null, false },
    };

    [Theory]
    [MemberData(nameof(KeyMaps))]
    public void The_key_map_s_debug_group_rebinds_an_aid_and_a_bad_entry_keeps_its_built_in_key(string text, string binding, KeyCode? expected, bool warns)
    {
        var warnings = new List<string>();
        // A named function, so that the same handler can be removed in the finally block and does
        // not go on collecting other tests' warnings.
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        Engine.Debug.MessageLogged += Listen;
        try
        {
            var keys = DebugKeys.Parse(text, "test map");
            // A binding absent from the result means that the aid keeps its built-in key, which
            // the rows write as null.
            Assert.Equal(expected, keys.TryGetValue(binding, out var k) ? k : null);
        }
        finally
        {
            Engine.Debug.MessageLogged -= Listen;
        }
        // Checked both ways: the rows without a warning must log none.
        Assert.Equal(warns, warnings.Count > 0);
        if (warns) Assert.All(warnings, w => Assert.Contains("test map", w));
    }
}
