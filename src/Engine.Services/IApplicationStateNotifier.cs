namespace Engine.Services;

/// <summary>Tells listeners when the application goes to the background and comes back.</summary>
public interface IApplicationStateNotifier
{
    event Action<AppState>? AppStateChanged;
}
