/*
 * Eases a float between t0 and t1 into config, doing nothing without one.
 */
using Game.Character.Utils;

namespace Game.Character.Events;

public class FloatTween : ITween
{
    public float t0;
    public float t1;

    public override void Interpolate(float t)
    {
        if (config != null) config.SetFloat(mode, key, Interpolation.LerpS(t0, t1, t));
    }
}
