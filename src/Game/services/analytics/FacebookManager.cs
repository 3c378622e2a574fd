using Corvel.Framework;
using Engine;
using Engine.Services;

/// <summary>
/// Starts the social service and activates the app; while the service covers the game with its own
/// screen the game is paused, and it runs again when the game shows.
/// </summary>
public class FacebookManager : SingletonDontDestroy<FacebookManager>
{
    public override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        var social = PlatformServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback, OnHideUnity);
    }

    private void InitCallback()
    {
        var social = PlatformServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else Debug.Log("Failed to Initialize the Facebook SDK");
    }

    private static void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;
}
