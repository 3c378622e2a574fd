using Engine;

/// <summary>
/// A vehicle panel whose get-out button appears only once the getting-in animation has played,
/// and disappears at once when the panel closes.
/// </summary>
public abstract class GetOutPanel : ControlPanel
{
    public SceneObject? GetOutButton;

    protected abstract float GetOutDelay { get; }

    protected void ScheduleGetOutButton()
    {
        CancelInvoke(nameof(ShowGetOutButton));
        Invoke(nameof(ShowGetOutButton), GetOutDelay);
    }

    protected void HideGetOutButton()
    {
        CancelInvoke(nameof(ShowGetOutButton));
        GetOutButton?.SetActive(false);
    }

    public void ShowGetOutButton() => GetOutButton?.SetActive(true);
}
