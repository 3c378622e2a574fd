/*
 * Builds a small yard in code: sky and ambient colours, a sun, a camera, a ground plane, four
 * boxes, a ball and the title. Build runs top to bottom and keeps no reference to what it makes,
 * so a second call adds a second set of objects. After it returns, the motion and drawing come
 * from two components it attached: Spinner turns one box in Update, and TitleOverlay draws the
 * name in OnGUI.
 */
using System.Numerics;
using Engine;

namespace Game.Boot;

/// <summary>The opening scene: the game's name over a small lit test yard, so a new window shows something real.</summary>
public static class BootTestScene
{
    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.45f, 0.68f, 0.92f);
        RenderSettings.AmbientLight = new Color(0.38f, 0.4f, 0.46f);

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        camObj.Transform.Position = new Vector3(0f, 4.5f, -12f);
        // Aims after the position is set, since the direction to the target depends on where the
        // camera stands.
        camObj.Transform.LookAt(new Vector3(0f, 1f, 0f));

        var ground = SceneObject.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.32f, 0.5f, 0.3f), "Grass");

        // Colours mark the axes: red stands on +x, blue on +z, so a mirrored drawing shows at once.
        AddBox("Red block (+x)", new Vector3(4f, 1f, 0f), new Vector3(2f, 2f, 2f), new Color(0.85f, 0.2f, 0.18f));
        AddBox("Blue block (+z)", new Vector3(0f, 1.5f, 5f), new Vector3(2f, 3f, 2f), new Color(0.2f, 0.35f, 0.85f));
        AddBox("Yellow block (-x)", new Vector3(-4f, 0.75f, -1f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.95f, 0.8f, 0.2f));
        // Centre at y 1 with height 1.2 puts its underside at 0.4, clear of the ground while it
        // turns.
        var spinner = AddBox("Spinner", new Vector3(0f, 1f, 0f), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.9f, 0.9f, 0.92f));
        spinner.AddComponent<Spinner>();

        var ball = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.Name = "Ball";
        ball.Transform.Position = new Vector3(2f, 0.5f, -3f);
        ball.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.95f, 0.5f, 0.15f), "Orange");

        new SceneObject("Title", typeof(TitleOverlay));
    }

    /// <summary>
    /// Makes a cube centred on pos with size as its scale, so a box stands on y = 0 when pos.Y is
    /// half its height, as with the blue one: 1.5 for height 3.
    /// </summary>
    private static SceneObject AddBox(string name, Vector3 pos, Vector3 size, Color color)
    {
        var box = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        box.Name = name;
        box.Transform.Position = pos;
        box.Transform.LocalScale = size;
        box.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(color, name);
        return box;
    }
}
