using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A water sensor that also looks straight down each physics step: what its ray meets tells whether the
/// body stands over ground or over water, and at which heights.
/// </summary>
public class SurfaceSensor : WaterSensor
{
    public bool PSS_DebugLog;
    public int SurfaceLayerMask = Physics.DefaultRaycastLayers;

    /// <summary>Ray origin from the object's position, in world axes: it does not turn with the body.</summary>
    public Vector3 TransformPositionOffset;

    public float CheckingRayLenght = 3f;
    protected readonly List<RaycastHit> surfaceRaycastHits = new(10);
    protected readonly RaycastHit[] currentHits = new RaycastHit[10];
    protected float groundHeight;

    public bool AboveGround
    {
        get => currSurfaceStatePack.AboveGround;
        set => currSurfaceStatePack.AboveGround = value;
    }

    public float CurrGroundSurfaceHeight => groundHeight;

    public SurfaceStatePack CurrSurfaceStatePack => currSurfaceStatePack;

    public override void Awake()
    {
        base.Awake();
        groundHeight = waterHeight;
    }

    public override void FixedUpdate() => CheckSurface();

    public override void CheckSurface()
    {
        base.CheckSurface();
        var origin = Transform.Position + TransformPositionOffset;
        int n = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, currentHits, CheckingRayLenght, SurfaceLayerMask);
        surfaceRaycastHits.Clear();
        for (int i = 0; i < n; i++) surfaceRaycastHits.Add(currentHits[i]);

        bool aboveGround = false, aboveWater = false;
        for (int i = 0; i < n; i++)
        {
            var hit = currentHits[i];
            var obj = hit.SceneObject;
            // The body's own parts are no ground to stand on.
            if (obj is null || obj.Transform.IsChildOf(Transform.Root)) continue;
            float y = hit.Point.Y;
            if (obj.Layer == WaterLayerNumber)
            {
                if (!InWater) waterHeight = aboveWater ? MathF.Max(waterHeight, y) : y;
                aboveWater = true;
            }
            else
            {
                groundHeight = aboveGround ? MathF.Max(groundHeight, y) : y;
                aboveGround = true;
            }
        }
        currSurfaceStatePack.AboveGround = aboveGround;
        currSurfaceStatePack.AboveWater = aboveWater && !InWater;
        if (PSS_DebugLog) Debug.DrawRay(origin, -Vector3.UnitY * CheckingRayLenght, aboveGround ? Color.Green : Color.Red);
    }
}
