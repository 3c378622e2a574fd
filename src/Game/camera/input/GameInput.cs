using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>
/// Base of the input presets: the component on the hub's object that fills the input array once
/// per frame for one style of play.
/// </summary>
public abstract class GameInput : Behaviour
{
    /// <summary>When true the hub marks every entry stale before this preset's update.</summary>
    public bool ResetInputArray;

    public InputFilter mouseFilter = new(10, 0.5f);
    public InputFilter padFilter = new(10, 0.6f);

    /// <summary>Seconds since the last middle-button click (desktop presets).</summary>
    public float doubleClickTimeout;

    public abstract InputPreset PresetType { get; }

    /// <summary>The creation hook: fresh filters, and an array that is valid only where written this frame.</summary>
    public override void Awake()
    {
        mouseFilter = new InputFilter(10, 0.5f);
        padFilter = new InputFilter(10, 0.6f);
        ResetInputArray = true;
    }

    public abstract void UpdateInput(Input2.Input[] inputs);

    /// <summary>
    /// Stores <paramref name="value"/> and marks the entry valid, unless the entry is disabled. Typed, so
    /// the vectors and flags written every frame are not boxed.
    /// </summary>
    public void SetInput<T>(Input2.Input[] inputs, InputType type, T value)
    {
        var entry = inputs[(int)type];
        if (!entry.Enabled)
            return;
        entry.Set(value);
        entry.Valid = true;
    }

    /// <summary>
    /// The ground point under a screen position: the nearest hit along the gameplay camera's ray
    /// whose view-collision class is <see cref="ViewCollision.CollisionClass.Collision"/>. False
    /// and the zero point when nothing solid lies under the pointer.
    /// </summary>
    public static bool FindWaypointPosition(Vector2 screenPoint, out Vector3 point)
    {
        point = Vector3.Zero;
        var camera = CameraManager.Instance?.SceneCamera;
        if (camera == null)
            return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        var buffer = WaypointHits;
        int count = ViewCasts.RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, buffer);
        if (count == 0)
            return false;
        ViewHitComparer.Sort(buffer.AsSpan(0, count));
        var collision = CameraCollision.Instance;
        for (int i = 0; i < count; i++)
        {
            var cls = collision != null
                ? collision.GetCollisionClass(buffer[i])
                : ViewCollision.GetCollisionClass(buffer[i], null, null);
            if (cls == ViewCollision.CollisionClass.Collision)
            {
                point = buffer[i].point;
                return true;
            }
        }
        // Only see-through, ignored or trigger objects under the pointer: no ground to walk to.
        return false;
    }

    private static readonly ViewHit[] WaypointHits = new ViewHit[ViewCasts.MaxHits];
}
