/*
 * Assembles the gameplay scene by running the actions in BuildSteps from first to last. SetStep
 * edits that list, and since the list is static, an edit stays in force for later builds too. The
 * default steps pass nothing to one another: each creates its own objects, so one can be replaced
 * alone.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// "GameMode", built by a list of named steps run in order. The city, the camera rig and the player add
/// their own steps (or replace one by name); the first steps give an empty lit ground under a sky.
/// </summary>
public static class GameModeScene
{
    public const string SkyStep = "Sky and light";
    public const string GroundStep = "Ground";
    public const string CameraStep = "Camera";
    public const string PauseStep = "Pause menu";

    public static readonly List<(string Name, Action Build)> BuildSteps = new()
    {
        (SkyStep, BuildSky),
        (GroundStep, BuildGround),
        (CameraStep, BuildCamera),
        (PauseStep, BuildPauseMenu),
    };

    public static void Build()
    {
        // The loop walks a copy, so a step may call SetStep without breaking the enumeration; its
        // edit counts from the next Build.
        foreach (var (_, step) in BuildSteps.ToArray()) step();
    }

    /// <summary>Puts a step in place of the one of that name, or adds it at the end.</summary>
    public static void SetStep(string name, Action build)
    {
        // A replacement keeps its place in the order: a new "Ground" still runs second, after the
        // sky. Names are compared exactly, so "ground" would not be found (-1) and would be added
        // as an extra step.
        int i = BuildSteps.FindIndex(s => s.Name == name);
        if (i >= 0) BuildSteps[i] = (name, build);
        else BuildSteps.Add((name, build));
    }

    private static void BuildSky()
    {
        RenderSettings.SkyColor = new Color(0.5f, 0.72f, 0.94f);
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.48f);
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
    }

    private static void BuildGround()
    {
        var ground = SceneObject.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.34f, 0.5f, 0.32f), "Ground");
    }

    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60f;
        // Set before LookAt, since the direction depends on the position: from 8 up and 18 back,
        // the view to the origin tilts down about 24 degrees.
        cam.Transform.Position = new Vector3(0f, 8f, -18f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
    }

    private static void BuildPauseMenu()
    {
        var canvas = UiFactory.CreateCanvas("GameCanvas", sortingOrder: 5);
        var ct = canvas.Transform;
        var menu = canvas.SceneObject.AddComponent<GameModePauseMenu>();
        var exit = canvas.SceneObject.AddComponent<LoadSceneController>();
        // Loader, Delay and MenuState keep their defaults, so Load goes to the menu scene directly
        // with a delay of 0 and leaves MApplication.MenuState as it is.
        exit.SceneToLoad = Constants.Scenes.Menu;

        var pauseButton = MenuBuilder.Button("II", ct, new Vector2(-30f, -30f), menu.Pause, new Vector2(72f, 72f));
        MenuBuilder.Anchor(pauseButton.RectTransform(), new Vector2(1f, 1f), new Vector2(-30f, -30f));

        var panel = MenuBuilder.Panel("PausePanel", ct, active: false);
        var dim = UiFactory.CreateImage("Dim", panel.Transform, new Color(0f, 0f, 0f, 0.6f));
        UiFactory.Stretch(dim.RectTransform);
        MenuBuilder.Title("PAUSED", panel.Transform, 170f, 64);
        MenuBuilder.Button("Resume", panel.Transform, new Vector2(0f, 20f), menu.Resume);
        MenuBuilder.Button("Main menu", panel.Transform, new Vector2(0f, -60f), menu.LeaveToMenu);

        // The buttons were wired to the menu's methods before it had these objects; the fields are
        // filled before this step returns, ahead of a first click.
        menu.PausePanel = panel.SceneObject;
        menu.PauseButton = pauseButton.SceneObject;
        menu.ExitToMenu = exit;
    }
}
