using System.Numerics;
using Engine;

/// <summary>A scene's spark burst, fired by scene events.</summary>
public class SparksSFX : SceneEmitter<SparksSFX>
{
    public void Emit(Vector3 pos)
    {
        Transform.Position = pos;
        EffectEmitters.PlayAll(emmiters);
    }
}
