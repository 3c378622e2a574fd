using System.Numerics;
using Engine;
using Game.Character;

namespace Game.World;

/// <summary>
/// Puts the generated city into "GameMode" in place of the placeholder ground, with the camera rig
/// following the stand-in body on a pavement by the waterfront.
/// </summary>
public static class CityGameMode
{
    /// <summary>Where the body starts: the nearest pavement point to this spot by the quay.</summary>
    public static readonly Vector3 PreferredStart = new(-30f, 0f, -380f);

    public static void Install()
    {
        GameModeScene.BuildSteps.RemoveAll(s => s.Name is GameModeScene.SkyStep or GameModeScene.GroundStep or GameModeScene.LandmarksStep);
        GameModeScene.SetStep(GameModeScene.CameraStep, Build);
    }

    private static void Build()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);

        // The rig first: the sector grid follows the main camera from the moment the city exists.
        var body = CameraRigSetup.CreateStandInBody(PreferredStart);
        var manager = CameraRigSetup.Create(body.Transform, ControlsPlayground.AddPreset);
        manager.SceneCamera.FarClipPlane = CityBuilder.FarClip;

        var city = CityBuilder.Build();
        var (start, along) = StartPoint(city);
        body.Transform.Position = start;
        // Facing along the pavement, so the camera behind looks down the street, not into a wall.
        body.Transform.Rotation = Mathx.LookRotation(along, Vector3.UnitY);

        // The player's controls on the stand-in, and a volume down the pavement that narrows the view inside it.
        ControlsPlayground.Attach(body, manager);
        // A heavy box thrown from the camera knocks street props over; T is the rope here, so F6.
        var thrower = manager.SceneCamera.SceneObject.AddComponent<DebugBoxThrower>();
        thrower.ThrowKey = KeyCode.F6;
        thrower.PanelBinding = "ThrowBox";
        ControlsPlayground.AddFovVolume(start + along * 12f + Vector3.UnitY * 1.5f, new Vector3(6f, 3f, 6f), 40f);
        Game.DebugTools.DebugPanel.Create();
    }

    private static (Vector3 Position, Vector3 Along) StartPoint(GeneratedCity city)
    {
        var map = city.RoadMapPedestrians;
        if (map is null || map.Count == 0) return (PreferredStart, Vector3.UnitZ);
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < map.Count; i++)
        {
            float d = Vector3.DistanceSquared(map[i].Point, PreferredStart);
            if (d < bestD) { bestD = d; best = i; }
        }
        var p = map[best];
        var along = Vector3.UnitZ;
        foreach (var link in p.links)
        {
            if (link.index < 0 || link.index >= map.Count) continue;
            var d = map[link.index].Point - p.Point;
            d.Y = 0f;
            if (d.LengthSquared() > 0.01f) { along = Vector3.Normalize(d); break; }
        }
        return (p.Point, along);
    }
}
