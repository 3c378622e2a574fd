using System.Numerics;
using Engine;

namespace Game.Boot;

/// <summary>Turns its object about world up at a steady rate.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45f;

    public override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.World);
}
