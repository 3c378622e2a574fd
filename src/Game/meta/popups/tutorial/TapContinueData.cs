using System.Numerics;

/// <summary>The tap-to-continue part of a tutorial step: where its label sits and what a tap runs.</summary>
public class TapContinueData
{
    public Action? callback;
    public Vector2 position;

    public TapContinueData(float x, float y, Action? callback)
    {
        position = new Vector2(x, y);
        this.callback = callback;
    }
}
