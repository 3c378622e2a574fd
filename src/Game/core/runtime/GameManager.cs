using Corvel.Framework;
using Engine;

/// <summary>The scene's holder of game-wide switches.</summary>
public class GameManager : Behaviour
{
    private static GameManager? instance;

    // A fresh runtime is a fresh game: the debug aids start off again.
    static GameManager() => RuntimeResetHooks.Register(() =>
    {
        instance = null;
        ShowDebugs = false;
    });

    /// <summary>
    /// When true, components that keep debug logs write them (the pool's usage report among them) and the debug
    /// aids answer their keys; opening the debug panel turns it on.
    /// </summary>
    public static bool ShowDebugs;

    /// <summary>Selects the transformer-mode variant of what defeated NPCs drop.</summary>
    public bool IsTransformersGame;

    /// <summary>Control-panel types offered for transformation (scene data; nothing reads them).</summary>
    public ControlsType[] TransformationTypes = Array.Empty<ControlsType>();

    /// <summary>The scene's instance, looked up among the scene's objects when not yet known.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (instance == null)
                instance = FindObjectOfType<GameManager>();
            return instance;
        }
    }
}
