using System.Numerics;
using Engine;

/// <summary>
/// The finger's movement as the pads read it, by style (the values of both pads' ControlStyle):
/// Swipe, the direction moved since the last frame; Look, the movement since the last frame over
/// the larger screen side; Absolute and Relative, the direction from where the finger went down.
/// </summary>
public static class PadMotion
{
    public const int Swipe = 2;
    public const int Look = 3;

    public static Vector3 Step(int style, Vector3 pointer, ref Vector3 previousTouchPos, ref Vector3 onDownPosition, float maxScreenSide)
    {
        Vector3 delta;
        switch (style)
        {
            case Swipe:
                delta = Mathx.SafeNormalize(pointer - previousTouchPos);
                onDownPosition = previousTouchPos;
                break;
            case Look:
                delta = maxScreenSide > 0f ? (pointer - previousTouchPos) / maxScreenSide : Vector3.Zero;
                onDownPosition = previousTouchPos;
                break;
            default:
                delta = Mathx.SafeNormalize(pointer - onDownPosition);
                break;
        }
        previousTouchPos = pointer;
        return delta;
    }
}
