namespace Engine.UI;

/// <summary>
/// The base of the UI's components. Switching one on or off, adding or removing it, or its object entering or
/// leaving the active hierarchy can change what the UI lays out or draws, so each of these marks the UI for a rebuild.
/// </summary>
public abstract class UiBehaviour : Behaviour
{
    internal override void OnActiveChanged(bool active) => UiModule.MarkChanged();

    internal override void OnDestroyedInternal() => UiModule.MarkChanged();
}
