/*
 * Builds the menu in three stages: a root object with the controllers, a canvas with the panels,
 * and last the references between them. The wiring comes at the end because the controllers are
 * added before the panels, bar and templates they point to. The main, level and loading panels
 * start hidden, and MenuPanelManager switches between them by their Animators, starting from
 * FirstOpen. Starting a game and picking a level share one loading panel, whose bar and label
 * belong to AsyncSceneLoader.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.UI;

/// <summary>"Menu": the main panel (new game, levels, quit), the level panel, the loading panel and the yes/no dialog.</summary>
public static class MenuScene
{
    /// <summary>
    /// Handed to LevelSelectManager below. With five columns, ten levels make two rows, 300 high
    /// with the spacing, which fits the grid's 320; a third row would not.
    /// </summary>
    public const int LevelsCount = 10;

    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.05f, 0.06f, 0.12f);
        AppServices.Ensure();
        var root = new SceneObject("Menu");
        var preSetter = root.AddComponent<MenuPreSetter>();
        root.AddComponent<SceneMenu>();
        var uiMenu = root.AddComponent<UIMenu>();
        var loader = root.AddComponent<AsyncSceneLoader>();
        var controller = root.AddComponent<LoadSceneController>();
        new SceneObject("ItemsManager", typeof(ItemsManager));

        var canvas = UiFactory.CreateCanvas("MenuCanvas");
        var ct = canvas.Transform;
        // The first child of the canvas, so everything added later is drawn over it.
        var bg = UiFactory.CreateImage("Background", ct, Color.White, sprite: Sprite.Gradient(new Color(0.1f, 0.2f, 0.45f), new Color(0.55f, 0.3f, 0.35f)));
        UiFactory.Stretch(bg.RectTransform);
        bg.RaycastTarget = false;

        var panels = MenuBuilder.Panel("Panels", ct);
        var manager = panels.SceneObject.AddComponent<MenuPanelManager>();

        var main = MenuBuilder.Panel("MainPanel", panels.Transform, active: false);
        MenuBuilder.Title(Application.ProductName.ToUpperInvariant(), main.Transform, 110f, 84);
        MenuBuilder.Button("New game", main.Transform, new Vector2(0f, 40f), uiMenu.StartNewGame);
        var levels = MenuBuilder.Panel("LevelsPanel", panels.Transform, active: false);
        // Both Animators are made before the buttons that use them, since a lambda can only
        // capture a local that is already assigned. That is also why the level panel is created in
        // the middle of filling the main one.
        var mainAnim = main.SceneObject.AddComponent<Animator>();
        var levelsAnim = levels.SceneObject.AddComponent<Animator>();
        MenuBuilder.Button("Levels", main.Transform, new Vector2(0f, -40f), () => manager.OpenPanel(levelsAnim));
        MenuBuilder.Button("Quit", main.Transform, new Vector2(0f, -120f), uiMenu.CloseApplication, color: new Color(0.45f, 0.2f, 0.22f));

        MenuBuilder.Title("LEVELS", levels.Transform, 60f, 60);
        var grid = UiFactory.Create("Grid", levels.Transform, new Vector2(900f, 320f), new Vector2(0f, 10f));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(150f, 140f);
        layout.Spacing = new Vector2(20f, 20f);
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.ConstraintCount = 5;
        // The five columns are narrower than the grid's box: centred in it, as the box is in the window.
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var select = grid.SceneObject.AddComponent<LevelSelectManager>();
        MenuBuilder.Button("Back", levels.Transform, new Vector2(0f, -250f), () => manager.OpenPanel(mainAnim), new Vector2(240f, 56f));

        var loading = MenuBuilder.Panel("LoadingPanel", panels.Transform, active: false);
        var loadingAnim = loading.SceneObject.AddComponent<Animator>();
        var loadingBg = UiFactory.CreateImage("Dim", loading.Transform, new Color(0.02f, 0.03f, 0.08f, 0.9f));
        UiFactory.Stretch(loadingBg.RectTransform);
        MenuBuilder.Title("LOADING", loading.Transform, 250f, 56);
        var (fill, label) = MenuBuilder.ProgressBar(loading.Transform, 200f);

        var templates = new SceneObject("Templates");
        templates.Transform.SetParent(ct, false);
        // Hides the level button that LevelSelectManager uses as its prefab; the template itself
        // is not meant to appear on the menu.
        templates.SetActive(false);
        var button = LevelButtonTemplate(templates.Transform);

        var yesNo = YesNoDialog(ct);

        // Added after the panels and the dialog, so it is drawn over them. It covers the whole
        // canvas, so it must not be a raycast target, or it would swallow the clicks meant for the
        // buttons beneath.
        var dark = UiFactory.CreateImage("Fade", ct, Color.Black);
        UiFactory.Stretch(dark.RectTransform);
        dark.RaycastTarget = false;
        var menu = root.AddComponent<GameMainMenu>();
        menu.imgBGDark = dark;

        // A canvas of its own with a higher sorting order, so popups are drawn above the menu and
        // its fade.
        var popups = UiFactory.CreateCanvas("Popups", sortingOrder: 10);
        popups.SceneObject.AddComponent<PopupManager>();

        manager.FirstOpen = mainAnim;
        preSetter.MenuPanelManager = manager;
        preSetter.LevelsPanel = levelsAnim;
        uiMenu.PanelManager = manager;
        uiMenu.SceneController = controller;
        uiMenu.LoadingPanel = loadingAnim;
        // The destination for this controller is the gameplay scene, and giving it a Loader ties
        // it to the progress display set up just below.
        controller.SceneToLoad = Constants.Scenes.GameMode;
        controller.Loader = loader;
        // Takes the fill image from ProgressBar, not the track, since the fill's FillAmount is
        // what shows progress.
        loader.m_Slider = fill;
        loader.txtProgress = label;
        loader.m_Panel = loading.SceneObject;
        select.MenuPanelManager = manager;
        select.LoadingPanel = loadingAnim;
        select.LevelButtonPrefab = button;
        select.LevelsCount = LevelsCount;
        _ = yesNo;
    }

    /// <summary>
    /// Builds one level button with its text and three stars, and gives the controller direct
    /// references to them. The label is left blank because the level is not known here.
    /// </summary>
    private static LevelButtonController LevelButtonTemplate(Transform parent)
    {
        var b = UiFactory.CreateButton("LevelButton", parent, "", new Vector2(150f, 140f), MenuBuilder.ButtonColor, 44);
        var controller = b.SceneObject.AddComponent<LevelButtonController>();
        controller.Button = b;
        // The true includes inactive objects, which is needed because the button already sits
        // under the switched-off template holder.
        controller.LevelText = b.SceneObject.GetComponentInChildren<Text>(true);
        var stars = new SceneObject[3];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = UiFactory.CreateImage("Star" + i, b.Transform, MenuBuilder.TitleColor, new Vector2(26f, 26f), Sprite.Circle(26f));
            // i - 1 centres the row: the offsets are -34, 0 and 34, and stars 26 wide leave gaps
            // of 8. Each star starts hidden and is reached through the Stars array.
            MenuBuilder.Anchor(star.RectTransform, new Vector2(0.5f, 0f), new Vector2((i - 1) * 34f, 10f));
            star.RaycastTarget = false;
            star.SceneObject.SetActive(false);
            stars[i] = star.SceneObject;
        }
        controller.Stars = stars;
        return controller;
    }

    /// <summary>
    /// The dialog component sits on a holder that stays active, while everything visible is under
    /// an inactive Content child. Showing or hiding Content therefore leaves the component itself
    /// running.
    /// </summary>
    private static UniversalYesNoPanel YesNoDialog(Transform parent)
    {
        var holder = MenuBuilder.Panel("YesNoPanel", parent);
        var dialog = holder.SceneObject.AddComponent<UniversalYesNoPanel>();
        var content = MenuBuilder.Panel("Content", holder.Transform, active: false);
        // Created before the box, so it darkens the screen behind it and not the box itself.
        var dim = UiFactory.CreateImage("Dim", content.Transform, new Color(0f, 0f, 0f, 0.6f));
        UiFactory.Stretch(dim.RectTransform);
        var box = UiFactory.CreateImage("Box", content.Transform, MenuBuilder.PanelColor, new Vector2(640f, 320f), Sprite.Rounded(18));
        box.Type = ImageType.Sliced;
        var header = UiFactory.Create("Header", box.Transform, new Vector2(600f, 70f));
        MenuBuilder.Anchor(header, new Vector2(0.5f, 1f), new Vector2(0f, -20f));
        var headerText = UiFactory.CreateText("HeaderText", header.Transform, "", 38, MenuBuilder.TitleColor, size: new Vector2(600f, 70f));
        var message = UiFactory.CreateText("MessageText", box.Transform, "", 28, Color.White, size: new Vector2(580f, 80f));
        message.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
        // Centres at -140 and 140 with a width of 220 put the buttons' inner edges at -30 and 30,
        // a gap of 60, and their outer edges at 250, inside the box's half width of 320.
        var yes = MenuBuilder.Button("Yes", box.Transform, new Vector2(-140f, -100f), dialog.YesClick, new Vector2(220f, 60f));
        var no = MenuBuilder.Button("No", box.Transform, new Vector2(140f, -100f), dialog.NoClick, new Vector2(220f, 60f));
        dialog.Content = content.SceneObject;
        dialog.HeaderContent = header.SceneObject;
        dialog.HeaderText = headerText;
        dialog.MessageText = message;
        dialog.YesButton = yes;
        // The two backgrounds are the Image components on the yes and no buttons, in that order;
        // swapping the buttons means swapping these too.
        dialog.m_MasterBackground = yes.SceneObject.GetComponent<Image>();
        dialog.m_SlaveBackground = no.SceneObject.GetComponent<Image>();
        return dialog;
    }
}
