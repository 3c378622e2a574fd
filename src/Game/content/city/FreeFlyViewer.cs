using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Carries the camera over the city in the "City" tool scene: hold the right mouse button
/// (or use the arrow keys) to look, WASD to move, Q/E or Space/C to sink and rise, Shift to go faster.
/// </summary>
public class FreeFlyViewer : Behaviour
{
    public float Speed = 25f;
    public float FastMultiplier = 4f;
    public float MouseSensitivity = 0.15f;
    public float KeyTurnSpeed = 70f;
    public float MinHeight = 1.5f;

    private float yaw;
    private float pitch;
    private Quaternion applied;

    public override void Start() => TakeRotation();

    // Something else turned the camera (a script, a teleport): carry on from there.
    private void TakeRotation()
    {
        var e = Transform.EulerAngles;
        yaw = e.Y;
        pitch = e.X > 180f ? e.X - 360f : e.X;
        applied = Transform.Rotation;
    }

    public override void Update()
    {
        if (Transform.Rotation != applied) TakeRotation();
        float dt = Time.UnscaledDeltaTime;
        if (Input.GetMouseButton(1))
        {
            var d = Input.MouseDelta;
            yaw += d.X * MouseSensitivity;
            pitch -= d.Y * MouseSensitivity;
        }
        if (Input.GetKey(KeyCode.LeftArrow)) yaw -= KeyTurnSpeed * dt;
        if (Input.GetKey(KeyCode.RightArrow)) yaw += KeyTurnSpeed * dt;
        if (Input.GetKey(KeyCode.UpArrow)) pitch -= KeyTurnSpeed * dt;
        if (Input.GetKey(KeyCode.DownArrow)) pitch += KeyTurnSpeed * dt;
        pitch = Math.Clamp(pitch, -89f, 89f);
        Transform.Rotation = Mathx.Euler(pitch, yaw, 0f);
        applied = Transform.Rotation;

        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) move += Transform.Forward;
        if (Input.GetKey(KeyCode.S)) move -= Transform.Forward;
        if (Input.GetKey(KeyCode.D)) move += Transform.Right;
        if (Input.GetKey(KeyCode.A)) move -= Transform.Right;
        if (Input.GetKey(KeyCode.E) || Input.GetKey(KeyCode.Space)) move += Vector3.UnitY;
        if (Input.GetKey(KeyCode.Q) || Input.GetKey(KeyCode.C)) move -= Vector3.UnitY;
        if (move == Vector3.Zero) return;
        float speed = Speed * (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? FastMultiplier : 1f);
        var p = Transform.Position + Vector3.Normalize(move) * speed * dt;
        p.Y = Math.Max(p.Y, MinHeight);
        Transform.Position = p;
    }
}
