using System.Numerics;
using Engine;

/// <summary>
/// A test vehicle body for trying the car controls and camera: "Vertical" is the throttle,
/// "Horizontal" steers, read through the controls facade like the vehicles' own controllers.
/// </summary>
public class StandInCar : Behaviour
{
    public float MaxSpeed = 20f;
    public float Acceleration = 8f;
    public float TurnRate = 90f;
    public float speed;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        float throttle = Controls.GetAxis("Vertical");
        float steer = Controls.GetAxis("Horizontal");
        float target = throttle * MaxSpeed;
        speed = Mathx.MoveTowards(speed, target, Acceleration * dt * (throttle == 0f ? 0.5f : 1f));
        float grip = Mathx.Clamp01(MathF.Abs(speed) / 3f);
        Transform.Rotation *= Mathx.Euler(0f, steer * TurnRate * grip * MathF.Sign(speed) * dt, 0f);
        Transform.Position += Transform.Forward * speed * dt;
    }
}
