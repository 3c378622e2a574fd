namespace Engine.UI;

/// <summary>An event of the UI; a handler marks it used to stop others from acting on it.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public SceneObject? SelectedObject => EventSystem.SelectedObject;
}
