namespace Engine.Services;

/// <summary>Background when the window is minimised or a full-screen advert covers the game, foreground when it is back.</summary>
public sealed class LocalApplicationState : IApplicationStateNotifier
{
    public event Action<AppState>? AppStateChanged;

    public AppState Current { get; private set; } = AppState.Foreground;

    internal void Set(AppState state)
    {
        if (state == Current) return;
        Current = state;
        AppStateChanged?.Invoke(state);
    }
}
