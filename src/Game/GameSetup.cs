using Corvel.Framework;
using Engine;

namespace Game;

/// <summary>Registers the game's scenes, prefabs and tables with the engine; the app calls it once after the runtime starts.</summary>
public static class GameSetup
{
    /// <summary>The scene the application opens on.</summary>
    public const string BootScene = "Boot";

    public static void Register()
    {
        LayerKeys.RegisterWithEngine();
        PopupTemplates.Register();
        SceneManager.Register(BootScene, global::BootScene.Build);
        SceneManager.Register(SceneKeys.Menu, MenuScene.Build);
        SceneManager.Register(SceneKeys.GameMode, GameModeScene.Build);
        SceneManager.Register(World.CityScene.SceneName, World.CityScene.Build);
        SceneManager.Register(World.CityFlightBench.SceneName, World.CityFlightBench.Build);
        SceneManager.Register(EffectShowcaseScene.SceneName, EffectShowcaseScene.Build);
    }
}
