using System.Numerics;
using Engine;

/// <summary>
/// A scene's water spray. It only moves to the point: its systems are left to play on their own settings,
/// as the scene that places it decides.
/// </summary>
public class WaterSpraySFX : SceneEmitter<WaterSpraySFX>
{
    public void Emit(Vector3 pos) => Transform.Position = pos;
}
