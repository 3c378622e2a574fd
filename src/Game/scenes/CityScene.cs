using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>The city with a free-fly viewer, a box thrower and the streaming overlay: a tool scene for looking over the whole city.</summary>
public static class CityScene
{
    public const string SceneName = "City";

    public static void Build() => Build(CityBuilder.DefaultSeed);

    public static GeneratedCity Build(int seed)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FarClipPlane = CityBuilder.FarClip;
        cam.NearClipPlane = 0.3f;
        // Over the water, looking north across the quay into the streets.
        camObj.Transform.Position = new Vector3(-35f, 38f, -440f);
        camObj.Transform.Rotation = Mathx.Euler(9f, 12f, 0f);
        camObj.AddComponent<FreeFlyViewer>();
        camObj.AddComponent<DebugBoxThrower>();

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1f;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);

        var city = CityBuilder.Build(seed);
        new SceneObject("CityDebug").AddComponent<CityDebugOverlay>();
        Debug.Log($"City built from seed {seed} in {city.BuildMilliseconds:F0} ms");
        return city;
    }
}
