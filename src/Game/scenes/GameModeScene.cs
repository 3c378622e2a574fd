using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>
/// "GameMode", built by a list of named steps run in order. The city, the camera rig and the player add
/// their own steps (or replace one by name); the first steps give an empty lit ground under a sky.
/// </summary>
public static class GameModeScene
{
    public const string ControllerStep = "Controller";
    public const string SkyStep = "Sky and light";
    public const string GroundStep = "Ground";
    public const string LandmarksStep = "Landmarks";
    public const string CameraStep = "Camera";
    public const string PauseStep = "Pause menu";

    public static readonly List<(string Name, Action Build)> BuildSteps = new()
    {
        (ControllerStep, BuildController),
        (SkyStep, BuildSky),
        (GroundStep, BuildGround),
        (LandmarksStep, BuildLandmarks),
        (CameraStep, BuildCamera),
        (PauseStep, BuildPauseMenu),
    };

    public static void Build()
    {
        AppServices.Ensure();
        foreach (var (_, step) in BuildSteps.ToArray()) step();
    }

    /// <summary>Puts a step in place of the one of that name, or adds it at the end.</summary>
    public static void SetStep(string name, Action build)
    {
        int i = BuildSteps.FindIndex(s => s.Name == name);
        if (i >= 0) BuildSteps[i] = (name, build);
        else BuildSteps.Add((name, build));
    }

    // First, so the steps after it can hand the controller the objects it refers to.
    private static void BuildController()
    {
        new SceneObject("GameMode").AddComponent<GameMode>();
        var popups = UiFactory.CreateCanvas("Popups", sortingOrder: 10);
        popups.SceneObject.AddComponent<PopupManager>();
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

    /// <summary>A flat lit field around the origin, solid to walk on.</summary>
    public static void BuildGround()
    {
        var ground = SceneObject.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.34f, 0.5f, 0.32f), "Ground");
    }

    // A few blocks where the city will stand, so the empty ground reads as a place.
    private static void BuildLandmarks()
    {
        var blocks = new (Vector3 Position, Vector3 Size, Color Color)[]
        {
            (new Vector3(-12f, 4f, 20f), new Vector3(6f, 8f, 6f), new Color(0.62f, 0.64f, 0.7f)),
            (new Vector3(-3f, 7f, 28f), new Vector3(7f, 14f, 7f), new Color(0.72f, 0.68f, 0.6f)),
            (new Vector3(8f, 5f, 22f), new Vector3(6f, 10f, 8f), new Color(0.55f, 0.6f, 0.68f)),
            (new Vector3(18f, 3f, 14f), new Vector3(5f, 6f, 5f), new Color(0.78f, 0.58f, 0.48f)),
            (new Vector3(-20f, 2.5f, 8f), new Vector3(5f, 5f, 5f), new Color(0.66f, 0.72f, 0.62f)),
        };
        foreach (var (position, size, color) in blocks)
        {
            var block = SceneObject.CreatePrimitive(PrimitiveType.Cube);
            block.Name = "Block";
            block.Transform.Position = position;
            block.Transform.LocalScale = size;
            block.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(color, "Block");
        }
    }

    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 8f, -18f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
    }

    private static void BuildPauseMenu()
    {
        var canvas = UiFactory.CreateCanvas("GameCanvas", sortingOrder: 5);
        var ct = canvas.Transform;
        var menu = canvas.SceneObject.AddComponent<GameModePauseMenu>();
        var exit = canvas.SceneObject.AddComponent<LoadSceneController>();
        exit.SceneToLoad = Constants.Scenes.Menu;

        var pauseButton = MenuBuilder.Button("II", ct, new Vector2(-30f, -30f), menu.Pause, new Vector2(72f, 72f));
        MenuBuilder.Anchor(pauseButton.RectTransform(), new Vector2(1f, 1f), new Vector2(-30f, -30f));

        var panel = MenuBuilder.Panel("PausePanel", ct, active: false);
        var dim = UiFactory.CreateImage("Dim", panel.Transform, new Color(0f, 0f, 0f, 0.6f));
        UiFactory.Stretch(dim.RectTransform);
        MenuBuilder.Title("PAUSED", panel.Transform, 170f, 64);
        MenuBuilder.Button("Resume", panel.Transform, new Vector2(0f, 20f), menu.Resume);
        MenuBuilder.Button("Main menu", panel.Transform, new Vector2(0f, -60f), menu.LeaveToMenu);

        menu.PausePanel = panel.SceneObject;
        menu.PauseButton = pauseButton.SceneObject;
        menu.ExitToMenu = exit;
    }
}
