using Engine;

/// <summary>A configured scene change, after a delay in scaled time, directly or through a progress loader.</summary>
public class LoadSceneController : Behaviour
{
    public Constants.Scenes SceneToLoad;
    public Constants.MenuState MenuState = Constants.MenuState.None;
    public AsyncSceneLoader? Loader;
    public float Delay;

    /// <summary>Schedules the change; while the time scale is 0 the delay does not run out.</summary>
    public void Load() => Invoke(nameof(DelayLoad), Delay);

    public void DelayLoad()
    {
        if (Loader != null)
        {
            Loader.LoadScene(SceneToLoad.ToString());
            return;
        }
        if (MenuState != Constants.MenuState.None) MApplication.MenuState = MenuState;
        SceneManager.LoadScene(SceneToLoad.ToString());
    }
}
