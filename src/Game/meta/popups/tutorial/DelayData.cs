/// <summary>How long a tutorial step waits (real seconds) before it shows, and what runs once it has.</summary>
public class DelayData
{
    public float timeDelay;
    public Action? OnComplete;

    public DelayData(float timeDelay, Action? action)
    {
        this.timeDelay = timeDelay;
        OnComplete = action;
    }
}
