/*
 * Sets a 3D vector parameter to the blend of t0 and t1 if config exists.
 */
using System.Numerics;
using Game.Character.Utils;

namespace Game.Character.Events;

public class Vector3Tween : ITween
{
    public Vector3 t0;
    public Vector3 t1;

    public override void Interpolate(float t)
    {
        if (config != null) config.SetVector3(mode, key, Interpolation.LerpS(t0, t1, t));
    }
}
