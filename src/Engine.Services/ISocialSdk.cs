namespace Engine.Services;

/// <summary>The social SDK: initialise with a completion and a hide-game callback, and report the app as activated.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK. <paramref name="onInitComplete"/> runs when it has started; <paramref name="onHideGame"/>
    /// runs with false when the SDK covers the game with its own screen and with true when the game shows again.
    /// </summary>
    void Init(Action? onInitComplete, Action<bool>? onHideGame);

    void ActivateApp();
}
