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
/// "GameMode": the generated city with the stand-in body on a pavement by the waterfront, the camera rig
/// following it, the hero's body a few steps further on, the player's controls and debug aids, and the
/// pause menu. The whole scene is built here, in the order <see cref="Build"/> lists.
/// </summary>
public static class GameModeScene
{
    /// <summary>Where the body starts: the nearest pavement point to this spot by the quay.</summary>
    public static readonly Vector3 PreferredStart = new(-30f, 0f, -380f);

    public static void Build()
    {
        AppServices.Ensure();
        // First, so the steps after it can hand the controller the objects it refers to.
        BuildController();
        BuildSun();
        // The rig before the city: the sector grid follows the main camera from the moment the city exists.
        var body = StandInBody.Create(PreferredStart);
        var manager = CameraRigSetup.Create(body.Transform, ControlsPlayground.AddPreset);
        manager.SceneCamera.FarClipPlane = CityBuilder.FarClip;
        var (start, along) = StartPoint(CityBuilder.Build());
        body.Transform.Position = start;
        // Facing along the pavement, so the camera behind looks down the street, not into a wall.
        body.Transform.Rotation = Mathx.LookRotation(along, Vector3.UnitY);
        BuildPlayerControls(body, manager, start, along);
        BuildHeroBody(start, along);
        DebugPanel.Create();
        BuildPauseMenu();
        BuildHeroMovement(body);
    }

    /// <summary>The hero's body moves under its animator; F7 hands it the camera and the controls and back.</summary>
    private static void BuildHeroMovement(SceneObject standIn) => HeroBodyDebugDriver.Create(standIn);

    private static void BuildController()
    {
        new SceneObject("GameMode").AddComponent<GameMode>();
        new SceneObject("GameEventManager").AddComponent<GameEventManager>();
        HitEffectBuilder.Create();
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
    /// The player's controls on the stand-in, a heavy box thrown from the camera to knock street props
    /// over, and a volume down the pavement that narrows the view inside it.
    /// </summary>
    private static void BuildPlayerControls(SceneObject body, CameraManager manager, Vector3 start, Vector3 along)
    {
        ControlsPlayground.Attach(body, manager);
        // T is the rope here, so F6.
        var thrower = manager.SceneCamera.SceneObject.AddComponent<DebugBoxThrower>();
        thrower.ThrowKey = KeyCode.F6;
        thrower.PanelBinding = "ThrowBox";
        ControlsPlayground.AddFovVolume(start + along * 12f + Vector3.UnitY * 1.5f, new Vector3(6f, 3f, 6f), 40f);
    }

    /// <summary>How far down the pavement from the stand-in the hero's body stands.</summary>
    public const float HeroBodySteps = 5f;

    public const float HeroBodySideStep = 1.1f;

    /// <summary>
    /// The hero's body a few steps down the pavement, turned back toward the stand-in so the camera sees
    /// its front, with its health bar over it, held by the player registry so it falls into the player's
    /// ragdoll.
    /// </summary>
    private static void BuildHeroBody(Vector3 start, Vector3 along)
    {
        var players = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        // A step to the right of the line the camera looks along, so the stand-in does not hide it.
        var right = new Vector3(along.Z, 0f, -along.X);
        var hero = HeroAvatar.Build(start + along * HeroBodySteps + right * HeroBodySideStep, Mathx.LookRotation(-along, Vector3.UnitY));
        // The stand-in keeps the controls; the avatar only takes its body's own checks until it drives.
        hero.Remote = true;
        players.SetPlayer(hero);
        // Over the head; hidden while the body is unhurt.
        var bar = StatDisplayBuilder.CreateWorldStatBar(hero.Transform, HeroBody.CapsuleHeight + 0.35f, new Color(0.85f, 0.15f, 0.15f));
        hero.Health.StatDisplay = bar;
        bar.Setup(hero.Health.Max, hero.Health.Current);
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

    private static void BuildPauseMenu()
    {
        var canvas = UiFactory.CreateCanvas("GameCanvas", sortingOrder: 5);
        var ct = canvas.Transform;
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
