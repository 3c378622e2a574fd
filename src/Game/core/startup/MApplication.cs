using Corvel.Framework;
using Engine;

/// <summary>The application's state that outlives scene changes: the chosen level and how the menu opens.</summary>
public static class MApplication
{
    private static int currentLevel = 1;
    private static Constants.MenuState menuState = Constants.MenuState.None;
    private static bool started;

    static MApplication() => RuntimeResetHooks.Register(() =>
    {
        currentLevel = 1;
        menuState = Constants.MenuState.None;
        started = false;
    });

    /// <summary>The level chosen in the level selection; 1 after start-up.</summary>
    public static int CurrentLevel
    {
        get { Touch(); return currentLevel; }
        set { Touch(); currentLevel = value; }
    }

    /// <summary><see cref="Constants.MenuState.Levels"/> asks the next menu scene to open on its level panel.</summary>
    public static Constants.MenuState MenuState
    {
        get { Touch(); return menuState; }
        set { Touch(); menuState = value; }
    }

    // The first use of the state keeps the screen from dimming while the game runs.
    private static void Touch()
    {
        if (started) return;
        started = true;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
    }
}
