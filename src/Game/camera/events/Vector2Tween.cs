/*
 * Writes the LerpS blend of two 2D vectors into config, doing nothing when null.
 */
using System.Numerics;
using Game.Character.Utils;

namespace Game.Character.Events;

public class Vector2Tween : ITween
{
    public Vector2 t0;
    public Vector2 t1;

    public override void Interpolate(float t)
    {
        if (config != null) config.SetVector2(mode, key, Interpolation.LerpS(t0, t1, t));
    }
}
