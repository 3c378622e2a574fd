using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.Character.Utils;

/// <summary>
/// The marker that pulses on the ground where a unit was ordered to go. It stands in for a
/// downward texture projector: a flat quad lying on the ground below the component's object,
/// as wide as a projector of the current field of view would light from that height.
/// </summary>
public class RTSProjector : Behaviour
{
    public static RTSProjector? Instance;

    static RTSProjector() => RuntimeResetHooks.Register(() => Instance = null);

    public float AnimTimeout = 0.5f;
    public float Distance = 10f;
    public float FovMax = 20f;
    public float FovMin = 10f;
    public SceneObject? projector;
    public float timeout;

    /// <summary>The projector's field of view, degrees.</summary>
    public float fieldOfView;

    private MeshRenderer? marker;

    public override void Awake()
    {
        Instance = this;
        fieldOfView = FovMax;
        projector = new SceneObject("Projector");
        projector.Transform.SetParent(Transform, worldPositionStays: false);
        marker = projector.AddComponent<MeshRenderer>();
        marker.Mesh = Mesh.GetPrimitive(PrimitiveType.Quad);
        marker.CastShadows = false;
        marker.Material = new Material(Color.Green, "RTSProjector") { Lit = false, Transparent = true };
        projector.SetActive(false);
        PlaceMarker();
    }

    public void Enable() => projector?.SetActive(true);

    public void Disable() => projector?.SetActive(false);

    public void Project(Vector3 pos, Color color)
    {
        if (marker != null)
            marker.Material.Color = color;
        Enable();
        fieldOfView = FovMax;
        timeout = AnimTimeout;
        Transform.Position = pos + Vector3.UnitY * Distance;
        PlaceMarker();
    }

    public override void Update()
    {
        timeout -= Time.DeltaTime;
        if (timeout <= 0f)
        {
            fieldOfView = FovMax;
        }
        else
        {
            float t = AnimTimeout > 0f ? timeout / AnimTimeout : 0f;
            if (t > 0.5f)
                t -= 0.5f;
            fieldOfView = FovMin + (FovMax - FovMin) * 2f * t;
        }
        PlaceMarker();
    }

    /// <summary>Lays the quad on the ground Distance below, sized by the field of view.</summary>
    private void PlaceMarker()
    {
        if (projector == null)
            return;
        float width = 2f * Distance * MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        var t = projector.Transform;
        t.Position = Transform.Position - Vector3.UnitY * (Distance - 0.02f);
        t.Rotation = Mathx.Euler(90f, 0f, 0f);
        t.LocalScale = new Vector3(width, width, 1f);
    }
}
