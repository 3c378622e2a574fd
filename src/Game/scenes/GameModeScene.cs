using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.UI;
using Game.Character;
using Game.Character.Rigs;
using Game.DebugTools;
using Game.GlobalComponent.Qwest;
using Game.World;

/// <summary>
/// "GameMode": the generated city with the hero on a pavement by the waterfront, the camera rig following
/// it, its health and stamina bars, the player's controls and debug aids, and the pause menu. The whole
/// scene is built here, in the order <see cref="Build"/> lists.
/// </summary>
public static class GameModeScene
{
    /// <summary>Where the hero starts: the nearest pavement point to this spot by the quay.</summary>
    public static readonly Vector3 PreferredStart = new(-30f, 0f, -380f);

    /// <summary>Where the health and stamina bars sit: the top left corner of the game canvas.</summary>
    public static readonly Vector2 BarsCorner = new(30f, -30f);

    public static readonly Vector2 BarSize = new(320f, 26f);

    public static void Build()
    {
        AppServices.Ensure();
        // First, so the steps after it can hand the controller the objects it refers to.
        BuildController();
        BuildSun();
        // The rig before the city: the sector grid follows the main camera from the moment the city exists.
        var hero = HeroAvatar.Build(PreferredStart, Quaternion.Identity);
        var manager = CameraRigSetup.Create(hero.Transform, ControlsPlayground.AddPreset);
        manager.SceneCamera.FarClipPlane = CityBuilder.FarClip;
        var city = CityBuilder.Build();
        TrafficSetup.Create(city);
        var (start, along) = StartPoint(city);
        // Facing along the pavement, so the camera behind looks down the street, not into a wall.
        hero.Transform.SetPositionAndRotation(start, Mathx.LookRotation(along, Vector3.UnitY));
        BuildPlayerControls(hero, manager, start, along);
        BuildHero(hero);
        DebugPanel.Create();
        BuildPauseMenu(hero);
    }

    private static void BuildController()
    {
        new SceneObject("GameMode").AddComponent<GameMode>();
        new SceneObject("GameEventManager").AddComponent<GameEventManager>();
        HitEffectBuilder.Create();
        CombatEffectsSetup.Create();
        FactionsSetup.Create();
        WeaponsSetup.Create();
        Game.Vehicle.Cars.CarTemplates.Create();
        VehicleDamageContent.DressAll(Game.Vehicle.Cars.CarTemplates.Built.Values);
        var popups = UiFactory.CreateCanvas("Popups", sortingOrder: 10);
        popups.SceneObject.AddComponent<PopupManager>();
    }

    private static void BuildSun()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
    }

    /// <summary>
    /// The player's controls on the hero, a heavy box thrown past him along the view to knock street props over, a
    /// volume down the pavement that narrows the view inside it, and the hero's debug resurrection.
    /// </summary>
    private static void BuildPlayerControls(Player hero, CameraManager manager, Vector3 start, Vector3 along)
    {
        ControlsPlayground.Attach(hero.SceneObject, manager);
        // T is the rope here, so F6.
        var thrower = manager.SceneCamera.SceneObject.AddComponent<DebugBoxThrower>();
        thrower.ThrowKey = KeyCode.F6;
        thrower.PanelBinding = "ThrowBox";
        thrower.ThrowPast = () => manager.CameraTarget;
        ControlsPlayground.AddFovVolume(start + along * 12f + Vector3.UnitY * 1.5f, new Vector3(6f, 3f, 6f), 40f);
        new SceneObject("DebugResurrect").AddComponent<DebugResurrect>();
        new SceneObject("DebugOverlay").AddComponent<DebugOverlay>();
        new SceneObject("DebugWantedStar").AddComponent<DebugWantedStar>();
        new SceneObject("DebugNextWeapon").AddComponent<DebugNextWeapon>();
        new SceneObject("DebugDropCash").AddComponent<DebugDropCash>();
    }

    /// <summary>The player registry holding the hero (whose ragdoll it falls into); its movement comes when the scene starts.</summary>
    private static void BuildHero(Player hero)
    {
        var players = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        players.Player = hero;
        hero.DriverStatusTemplate ??= VehicleDamageContent.DriverStatusTemplate();
        // Walls, ground and street furniture hide the people of the city from the hero (and from its alarms).
        players.PlayerSignlineMask = (1 << LayerKeys.BuildingLayer) | (1 << LayerKeys.TerrainLayer) | (1 << LayerKeys.SimpleStaticObjectLayer);
        players.SceneObject.AddComponent<Game.Character.CharacterController.PlayerDieManager>();
        var start = players.SceneObject.AddComponent<HeroStart>();
        start.Hero = hero;
        start.Players = players;
    }

    /// <summary>Health above stamina at the top left, each bound to the hero's stat.</summary>
    private static void BuildStatBars(Player hero, Transform canvas)
    {
        var health = StatDisplayBuilder.CreateStatBar("HealthBar", canvas, new Color(0.85f, 0.15f, 0.15f), BarSize);
        MenuBuilder.Anchor(health.SceneObject.GetComponent<RectTransform>()!, new Vector2(0f, 1f), BarsCorner);
        var stamina = StatDisplayBuilder.CreateStatBar("StaminaBar", canvas, new Color(0.95f, 0.75f, 0.15f), BarSize);
        MenuBuilder.Anchor(stamina.SceneObject.GetComponent<RectTransform>()!, new Vector2(0f, 1f), BarsCorner - new Vector2(0f, BarSize.Y + 10f));
        hero.Health.StatDisplay = health;
        health.Setup(hero.Health.Max, hero.Health.Current);
        hero.stats.stamina.StatDisplay = stamina;
        stamina.Setup(hero.stats.stamina.Max, hero.stats.stamina.Current);
    }

    /// <summary>The pavement point nearest <see cref="PreferredStart"/> and the way along the pavement from it.</summary>
    private static (Vector3 Position, Vector3 Along) StartPoint(GeneratedCity city)
    {
        var map = city.RoadMapPedestrians;
        if (map is null || map.Count == 0) return (PreferredStart, Vector3.UnitZ);
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < map.Count; i++)
        {
            float d = Vector3.DistanceSquared(map[i].Point, PreferredStart);
            if (d < bestD) { bestD = d; best = i; }
        }
        var p = map[best];
        var along = Vector3.UnitZ;
        foreach (var link in p.links)
        {
            if (link.index < 0 || link.index >= map.Count) continue;
            var d = map[link.index].Point - p.Point;
            d.Y = 0f;
            if (d.LengthSquared() > 0.01f) { along = Vector3.Normalize(d); break; }
        }
        return (p.Point, along);
    }

    private static void BuildPauseMenu(Player hero)
    {
        var canvas = UiFactory.CreateCanvas("GameCanvas", sortingOrder: 5);
        var ct = canvas.Transform;
        DangerIndicator.Create(ct);
        BuildStatBars(hero, ct);
        InGameLogBuilder.Create(ct);
        WantedStarsBuilder.Create(ct, EngineObject.FindObjectOfType<FactionsManager>(true)!);
        WeaponHud.Build(hero, ct, HeroArsenal.Build(hero, WeaponsSetup.Catalogue));
        canvas.SceneObject.AddComponent<UIGame>();
        var menu = canvas.SceneObject.AddComponent<GameModePauseMenu>();
        var exit = canvas.SceneObject.AddComponent<LoadSceneController>();
        exit.SceneToLoad = Constants.Scenes.Menu;

        var pauseButton = MenuBuilder.Button("II", ct, new Vector2(-30f, -30f), menu.Pause, new Vector2(72f, 72f));
        MenuBuilder.Anchor(pauseButton.RectTransform(), new Vector2(1f, 1f), new Vector2(-30f, -30f));

        var panel = MenuBuilder.Panel("PausePanel", ct, active: false);
        var dim = UiFactory.CreateImage("Dim", panel.Transform, new Color(0f, 0f, 0f, 0.6f));
        UiFactory.Stretch(dim.RectTransform);
        MenuBuilder.Title("PAUSED", panel.Transform, 170f, 64);
        MenuBuilder.Button("Resume", panel.Transform, new Vector2(0f, 20f), menu.Resume);
        MenuBuilder.Button("Main menu", panel.Transform, new Vector2(0f, -60f), menu.LeaveToMenu);

        menu.PausePanel = panel.SceneObject;
        menu.PauseButton = pauseButton.SceneObject;
        menu.ExitToMenu = exit;
    }
}
