/*
 * Guards the cached UI against two opposite failures: missing a change, and rebuilding when
 * nothing changed. Hud builds one screen, and the changes table maps a name to an action that
 * alters it; the theory lets a fresh Hud settle, applies one action and compares the drawing
 * before, after, and after a forced full rebuild. Counts reads UiModule's running totals to show
 * whether work was done, and Drawn turns the shared draw list into text so that two frames can be
 * compared. Other tests cover idle frames, drawing that moves by itself, and cloned labels.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Extensions;

namespace Engine.Tests.UI;

/// <summary>
/// The UI keeps its layout and draw list while nothing changes and rebuilds them, on the very next frame, after any
/// change that can alter what is drawn.
/// </summary>
public sealed class RetainedUiTests : EngineTest
{
    /// <summary>A screen with something of every kind the changes below touch.</summary>
    private sealed class Hud
    {
        /// <summary>
        /// The fields expose the parts that the changes table and the tests reach into; anything
        /// built in the constructor without a field is there only to be drawn or laid out.
        /// </summary>
        public readonly Canvas Canvas, Top;
        public readonly CanvasScaler Scaler;
        public readonly Image Panel, Fill, Icon, Back, Front, Checkmark, Empty;
        public readonly CanvasGroup Outer, Group;
        public readonly Text Label, ChipText;
        public readonly RawImage Raw;
        public readonly HorizontalLayoutGroup Row;
        public readonly LayoutElement First;
        public readonly GridLayoutGroup Grid;
        public readonly ContentSizeFitter ChipFitter;
        public readonly AspectRatioFitter Aspect;
        public readonly Mask Mask;
        public readonly SceneObject Holder, Loose;
        public readonly Button Button;
        public readonly Slider Slider;
        public readonly Toggle Toggle;
        public readonly ScrollRect Scroll;

        public Hud()
        {
            // Matched to the width, the scaler's factor is 1 at 1280×720 and moves when the match or reference does.
            Canvas = UiFactory.CreateCanvas("Hud", 0, new Vector2(1280, 600), 0f);
            // The reference height of 600 differs from the screen's 720 on purpose: matching the
            // height gives 720 / 600 = 1.2 instead of 1. With a reference of 1280 by 720 both
            // ratios would be 1 and the match case would change nothing.
            Scaler = Canvas.GetComponent<CanvasScaler>()!;
            Outer = Canvas.SceneObject.AddComponent<CanvasGroup>();
            // An alpha other than 1 is needed here, or telling the inner Group to ignore its
            // parents would leave the panel's colours as they were.
            Outer.Alpha = 0.8f;
            var root = Canvas.Transform;

            Panel = Box("Panel", root, 100, 100, 300, 200, new Color(0.2f, 0.3f, 0.4f));
            Panel.Sprite = Sprite.Solid;
            Group = Panel.SceneObject.AddComponent<CanvasGroup>();
            // The bold tag gives the rich text case something to change, and the second line does
            // the same for line spacing.
            Label = UiFactory.CreateText("Label", Panel.Transform, "<b>Ready</b>\nSet", 24);
            UiFactory.Stretch(Label.RectTransform, 10, 10, 10, 10);

            Fill = Box("Fill", root, 500, 100, 200, 20, Color.White);
            Fill.Type = ImageType.Filled;
            Fill.FillMethod = FillMethod.Horizontal;
            Icon = Box("Icon", root, 750, 100, 100, 100, Color.White);
            Icon.Sprite = Sprite.Circle(64f, "Own");
            // With the aspect preserved, the drawn shape follows the sprite's proportions. The
            // sprite size case can then resize the sprite itself to 128 by 32, without assigning
            // anything on the image, and still expect a new drawing.
            Icon.PreserveAspect = true;
            Aspect = Icon.SceneObject.AddComponent<AspectRatioFitter>();
            Raw = UiFactory.Create("Raw", root, new Vector2(64, 64), new Vector2(-300, 200)).SceneObject.AddComponent<RawImage>();
            Empty = UiFactory.CreateImage("Empty", root, Color.White, new Vector2(40, 40));
            // Starts disabled so that the case which enables a graphic has one to bring in.
            Empty.Enabled = false;
            Back = Box("Back", root, 900, 300, 100, 100, Color.Red);
            // Made after Back and so drawn after it; the sibling order case moves it to the front
            // of the child list, which reorders the commands.
            Front = Box("Front", root, 950, 350, 100, 100, Color.Blue);

            var row = UiFactory.Create("Row", root, new Vector2(400, 50), new Vector2(0, -200));
            Row = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            Row.ChildControlWidth = true;
            // Without forced expansion the children keep their preferred widths, 100 and 150 in a
            // row of 400. The free space that remains is what the alignment and expand cases need
            // to show a difference.
            Row.ChildForceExpandWidth = false;
            First = UiFactory.CreateImage("A", row.Transform, Color.Green).SceneObject.AddComponent<LayoutElement>();
            First.PreferredWidth = 100;
            UiFactory.CreateImage("B", row.Transform, Color.Green).SceneObject.AddComponent<LayoutElement>().PreferredWidth = 150;

            var grid = UiFactory.Create("Grid", root, new Vector2(300, 100), new Vector2(300, -200));
            Grid = grid.SceneObject.AddComponent<GridLayoutGroup>();
            Grid.CellSize = new Vector2(50, 50);
            // Three cells of 50 fit side by side in the 300 wide grid, so limiting it to one
            // column has to move some of them.
            for (int i = 0; i < 3; i++) UiFactory.CreateImage("Cell" + i, grid.Transform, Color.Gray);

            var chip = UiFactory.CreateImage("Chip", root, Color.Black, new Vector2(100, 40), null);
            chip.RectTransform.AnchoredPosition = new Vector2(-400, -250);
            var chipRow = chip.SceneObject.AddComponent<HorizontalLayoutGroup>();
            chipRow.ChildControlWidth = chipRow.ChildControlHeight = true;
            // No fit mode is set yet, so the chip keeps its width of 100 until the size fitter
            // case makes it follow the preferred width of its text.
            ChipFitter = chip.SceneObject.AddComponent<ContentSizeFitter>();
            ChipText = UiFactory.CreateText("ChipText", chip.Transform, "Chip", 20);

            var view = Box("View", root, 1000, 500, 200, 100, Color.White);
            Mask = view.SceneObject.AddComponent<Mask>();
            var content = UiFactory.Create("Content", view.Transform, new Vector2(200, 400));
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            // The anchors now span the viewport's width, so an X of 0 means exactly as wide as the
            // view. The height of 400 against a view of 100 leaves 300 to scroll.
            content.SizeDelta = new Vector2(0, 400);
            // Pivot and anchors are both at the top, so zero lines the content up with the view's
            // top edge, away from the bottom end that the scrolled case moves it to.
            content.AnchoredPosition = Vector2.Zero;
            content.SceneObject.AddComponent<Image>().Color = Color.Yellow;
            Scroll = view.SceneObject.AddComponent<ScrollRect>();
            Scroll.Content = content;
            Scroll.Horizontal = false;

            // A plain object (no rect) in the canvas holding UI, and one outside any canvas.
            Holder = new SceneObject("Holder");
            // The Holder cases move or switch off this object and never touch the image below it,
            // so the change has to be noticed through a parent that has no rect.
            Holder.Transform.SetParent(root, false);
            Box("Held", Holder.Transform, 50, 500, 40, 40, Color.Cyan);
            Loose = new SceneObject("Loose");
            Box("Stray", Loose.Transform, 150, 500, 40, 40, Color.Magenta);

            Button = UiFactory.CreateButton("Button", root, "Press", new Vector2(160, 50));
            Button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 250);
            Slider = UiFactory.Create("Slider", root, new Vector2(200, 20), new Vector2(-300, 0)).SceneObject.AddComponent<Slider>();
            var fill = UiFactory.Stretch(UiFactory.CreateImage("SliderFill", Slider.Transform, Color.Green).RectTransform);
            // The slider's value becomes visible through this rect, which the slider resizes.
            Slider.FillRect = fill;
            Toggle = UiFactory.Create("Toggle", root, new Vector2(30, 30), new Vector2(-300, -80)).SceneObject.AddComponent<Toggle>();
            Checkmark = UiFactory.CreateImage("Check", Toggle.Transform, Color.White, new Vector2(20, 20));
            Toggle.Graphic = Checkmark;
            // Starts on, so that switching it off in the toggle case takes the checkmark out of
            // the drawing.
            Toggle.IsOn = true;

            // Sorting order 1 puts this canvas above Hud's 0; the canvas order case sets -1 to
            // send it below.
            Top = UiFactory.CreateCanvas("Top", 1);
            Box("Over", Top.Transform, 150, 150, 100, 100, new Color(1f, 1f, 1f, 0.5f));
        }

        /// <summary>
        /// Static so that the case that makes a new object can call it without going through an
        /// existing Hud.
        /// </summary>
        public static Image Box(string name, Transform parent, float x, float y, float w, float h, Color color)
        {
            var img = UiTestScene.Box(name, parent, x, y, w, h);
            img.Color = color;
            return img;
        }
    }

    /// <summary>
    /// An entry must alter the text from Drawn within one frame and then stay still, because the
    /// test draws a further frame and expects the same result. That is why the fades last 0 seconds
    /// and the tween only 0.001. An entry acts on the Hud it is given, apart from the screen size
    /// one, which sets the screen to 1024 by 600 and so the scale to 1024 / 1280 = 0.8.
    /// </summary>
    private static readonly Dictionary<string, Action<Hud>> changes = new()
    {
        ["anchored position"] = h => h.Panel.RectTransform.AnchoredPosition += new Vector2(10, 0),
        ["size"] = h => h.Panel.RectTransform.SizeDelta += new Vector2(20, 0),
        ["anchors"] = h => h.Panel.RectTransform.AnchorMax = new Vector2(0.1f, 0f),
        ["pivot"] = h => h.Panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f),
        ["offsets"] = h => h.Panel.RectTransform.OffsetMin = new Vector2(50, 50),
        ["transform position"] = h => h.Panel.Transform.LocalPosition += new Vector3(0, 5, 0),
        ["transform scale"] = h => h.Panel.Transform.LocalScale = new Vector3(2, 1, 1),
        ["transform rotation"] = h => h.Panel.Transform.LocalRotation = Mathx.Euler(new Vector3(0, 0, 30)),
        ["plain parent moved"] = h => h.Holder.Transform.LocalPosition += new Vector3(15, 0, 0),
        ["text"] = h => h.Label.Value = "Go",
        ["text size"] = h => h.Label.FontSize = 40,
        ["text colour"] = h => h.Label.Color = Color.Red,
        ["text alignment"] = h => h.Label.Alignment = TextAnchor.LowerRight,
        ["text style"] = h => h.Label.FontStyle = FontStyle.Italic,
        ["text font"] = h => h.Label.Font = new Font("Tall", Font.Default.RegularPath) { LineHeight = 2f },
        ["text line spacing"] = h => h.Label.LineSpacing = 2f,
        ["text rich tags off"] = h => h.Label.SupportRichText = false,
        ["text best fit"] = h => h.Label.ResizeTextForBestFit = true,
        ["text visible characters"] = h => h.Label.VisibleCharacters = 2,
        ["image sprite"] = h => h.Panel.Sprite = Sprite.CircleShape,
        ["image colour"] = h => h.Panel.Color = Color.Blue,
        ["image fill"] = h => h.Fill.FillAmount = 0.5f,
        ["image type"] = h => h.Panel.Type = ImageType.Sliced,
        ["image preserve aspect"] = h => h.Panel.PreserveAspect = true,
        ["sprite size"] = h => h.Icon.Sprite!.Size = new Vector2(128, 32),
        ["raw image part"] = h => h.Raw.UvRect = new Rect(0, 0, 0.5f, 0.5f),
        ["material"] = h => h.Panel.Material = new Material("Tinted"),
        ["cross fade"] = h => h.Panel.CrossFadeAlpha(0.3f, 0f, true),
        ["button tint"] = h => h.Button.Colors = h.Button.Colors with { NormalColor = Color.Red, FadeDuration = 0f },
        ["canvas group alpha"] = h => h.Group.Alpha = 0.5f,
        ["canvas group ignores parents"] = h => h.Group.IgnoreParentGroups = true,
        ["object switched off"] = h => h.Panel.SceneObject.SetActive(false),
        ["plain parent switched off"] = h => h.Holder.SetActive(false),
        ["graphic disabled"] = h => h.Panel.Enabled = false,
        ["graphic enabled"] = h => h.Empty.Enabled = true,
        ["graphic added"] = h => h.Raw.SceneObject.AddComponent<Image>(),
        ["graphic removed"] = h => EngineObject.DestroyImmediate(h.Fill),
        ["object destroyed"] = h => EngineObject.DestroyImmediate(h.Panel.SceneObject),
        ["object made"] = h => Hud.Box("New", h.Canvas.Transform, 600, 600, 30, 30, Color.White),
        ["reparented"] = h => h.Fill.Transform.SetParent(h.Panel.Transform, false),
        ["plain object brought in"] = h => h.Loose.Transform.SetParent(h.Canvas.Transform, false),
        ["sibling order"] = h => h.Front.Transform.SetAsFirstSibling(),
        ["screen size"] = _ => Screen.SetSize(1024, 600),
        ["scaler reference"] = h => h.Scaler.ReferenceResolution = new Vector2(640, 300),
        ["scaler match"] = h => h.Scaler.MatchWidthOrHeight = 1f,
        ["scaler constant size"] = h => { h.Scaler.UiScaleMode = ScaleMode.ConstantPixelSize; h.Scaler.ScaleFactor = 1.5f; },
        ["layout spacing"] = h => h.Row.Spacing = 12,
        ["layout padding changed in place"] = h => h.Row.Padding.Left = 9,
        ["layout alignment"] = h => h.Row.ChildAlignment = TextAnchor.UpperRight,
        ["layout element size"] = h => h.First.PreferredWidth = 60,
        ["layout element ignored"] = h => h.First.IgnoreLayout = true,
        ["layout expand"] = h => h.Row.ChildForceExpandWidth = true,
        ["grid cell size"] = h => h.Grid.CellSize = new Vector2(30, 30),
        ["grid constraint"] = h => { h.Grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount; h.Grid.ConstraintCount = 1; },
        ["size fitter"] = h => h.ChipFitter.HorizontalFit = FitMode.PreferredSize,
        ["aspect fitter"] = h => { h.Aspect.AspectRatio = 2f; h.Aspect.AspectMode = AspectMode.WidthControlsHeight; },
        ["mask added"] = h => h.Panel.SceneObject.AddComponent<RectMask2D>(),
        ["mask graphic hidden"] = h => h.Mask.ShowMaskGraphic = false,
        ["mask switched off"] = h => h.Mask.Enabled = false,
        ["scrolled"] = h => h.Scroll.VerticalNormalizedPosition = 0f,
        ["slider value"] = h => h.Slider.Value = 0.8f,
        ["toggle"] = h => h.Toggle.IsOn = false,
        ["canvas order"] = h => h.Top.SortingOrder = -1,
        ["canvas switched off"] = h => h.Top.Enabled = false,
        ["tween"] = h => h.Panel.RectTransform.TweenAnchorPos(new Vector2(0, 0), 0.001f),
    };

    /// <summary>
    /// The theory receives only the names, since xUnit can serialise strings but not delegates, and
    /// looks the action up again. A new entry in the table becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> Changes => new(changes.Keys);

    /// <summary>
    /// The totals keep growing, so a single reading means little; the tests compare two readings
    /// taken around some frames.
    /// </summary>
    private static RebuildCounts Counts()
    {
        var m = UiModule.Ensure();
        return new RebuildCounts(m.LayoutPasses, m.Collects, m.DrawListBuilds);
    }

    /// <summary>
    /// A record struct compares by value, so one Assert.Equal checks the three totals together and
    /// prints them on failure.
    /// </summary>
    private readonly record struct RebuildCounts(int Layouts, int Collects, int DrawLists);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_idle_frames_shows_in_the_next_frames_draw_list(string change)
    {
        var hud = new Hud();
        // Gives the first layout and drawing time to settle. The extra frame after it must leave
        // the totals alone, which proves that the change below is applied to a UI that is really
        // idle.
        Host.RunFrames(3);
        var idle = Counts();
        Host.Frame();
        Assert.Equal(idle, Counts());
        string before = Drawn();

        changes[change](hud);
        Host.Frame();
        string after = Drawn();
        // This shows only that something changed. The comparison with a full rebuild further down
        // also catches a partial update, such as a moved panel whose label stayed behind.
        Assert.NotEqual(before, after);

        // What a full rebuild from the same state draws is what the frame drew.
        UiModule.MarkChanged();
        Host.Frame();
        Assert.Equal(Drawn(), after);
    }

    [Fact]
    public void Idle_frames_lay_out_walk_and_draw_nothing_again()
    {
        // A screen size the canvases scale to by an uneven factor, so positions read back are not round numbers.
        Screen.SetSize(1111, 703);
        var hud = new Hud();
        // A pointer resting on a button, an off-screen marker on a still object, a finished fade.
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(3, 0, 5);
        var marker = target.AddComponent<OffScreenIndicator>();
        // The camera and both targets stand still, so the markers come out the same frame after
        // frame, and working them out again must not count as a change.
        marker.Camera = cam;
        marker.ShowDistance = true;
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(0, 0, -50);
        far.AddComponent<OffScreenIndicator>().Camera = cam;
        // The fade of 0.1 seconds has to end within the 20 frames below, or its last steps would
        // show up as rebuilds in the idle count.
        hud.Panel.CrossFadeAlpha(0.5f, 0.1f, true);
        Input.Device.MousePosition = ButtonCentre(hud);
        Host.RunFrames(20);
        // This and the next check make sure the pointer and the marker are really in play;
        // otherwise the idle frames would prove nothing about them.
        Assert.True(hud.Button.CurrentSelectionState == SelectionState.Highlighted, "the pointer rests on the button");
        Assert.True(marker.IsShown);

        var before = Counts();
        string drawn = Drawn();
        Host.RunFrames(30);
        Assert.Equal(before, Counts());
        Assert.Equal(drawn, Drawn());
        // Two empty draw lists would also be equal, so this makes sure that something was drawn.
        Assert.Contains("Press", drawn);

        // Reading the UI between frames (a ray cast, a forced layout) finds it current and redoes nothing either.
        Assert.NotEmpty(hud.Canvas.GetComponent<GraphicRaycaster>()!.Raycast(ButtonCentre(hud)));
        Canvas.ForceUpdateCanvases();
        Assert.Equal(before, Counts());
    }

    [Fact]
    public void Drawing_that_moves_by_itself_rebuilds_every_frame_while_it_moves()
    {
        var hud = new Hud();
        Host.RunFrames(3);

        // A fade steps the tint each frame and ends.
        hud.Panel.CrossFadeAlpha(0f, 0.1f, true);
        var start = Counts();
        Host.RunFrames(3);
        // Exactly one build for each frame of the fade. The fade must therefore outlast these
        // three frames and finish within the ten that follow, which ties its length to the host's
        // frame step.
        Assert.Equal(start.DrawLists + 3, Counts().DrawLists);
        Host.RunFrames(10);
        var faded = Counts();
        Host.RunFrames(3);
        Assert.Equal(faded, Counts());

        // A world-space canvas is seen through a camera that moves on its own.
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var sign = UiFactory.CreateCanvas("Sign");
        sign.RenderMode = RenderMode.WorldSpace;
        sign.WorldCamera = cam;
        // For a world-space canvas the size is in world units, not pixels, so the sign is 2 wide
        // and 1 high.
        sign.RectTransform.SizeDelta = new Vector2(2, 1);
        sign.Transform.Position = Vector3.Zero;
        UiFactory.Stretch(UiFactory.CreateImage("Face", sign.Transform, Color.White).RectTransform);
        Host.Frame();
        string seen = Drawn();
        // Only the camera moves. The canvas and its image are untouched, so the drawing can differ
        // only if the list is built again from the new view.
        cam.Transform.Position = new Vector3(1, 0, -10);
        Host.Frame();
        Assert.NotEqual(seen, Drawn());
    }

    [Fact]
    public void A_cloned_label_draws_its_own_text()
    {
        // Uses the small test scene instead of Hud, whose own texts would also appear in the list
        // compared below.
        var ui = new UiTestScene(Host);
        var label = UiFactory.CreateText("Label", ui.Canvas.Transform, "Hello", 24);
        // Draws the original once before it is cloned, so the copy is taken from a label that has
        // already been through a frame.
        Host.Frame();
        var copy = EngineObject.Instantiate(label.SceneObject, ui.Canvas.Transform);
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 100);
        Host.Frame();
        Assert.Equal(new[] { "Hello", "Hello" }, UiDrawList.Ui.Texts());
    }

    /// <summary>
    /// WorldRect is in screen pixels on an overlay canvas, so the result serves both as a mouse
    /// position and as a ray cast point. At 1280 by 720 the button, 250 above the centre, gives
    /// (640, 610).
    /// </summary>
    private static Vector2 ButtonCentre(Hud hud)
    {
        var r = hud.Button.GetComponent<RectTransform>()!.WorldRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>The frame's draw list as text, every field of every command.</summary>
    private static string Drawn()
    {
        // The list is shared and changes with later frames, so the tests keep this string, not the
        // list. Commands are written in drawing order, which makes a mere reordering count as a
        // difference.
        var sb = new StringBuilder();
        foreach (var c in UiDrawList.Ui.Commands)
        {
            // The invariant culture keeps numbers the same whatever the machine's settings.
            // Sprites and materials are written by name, so swapping one for another of the same
            // name would not show; a new case that swaps them needs a distinct name.
            sb.Append(CultureInfo.InvariantCulture,
                $"{c.Kind} {c.P0} {c.P1} {c.P2} {c.P3} {c.Color} {c.Sprite?.Name} {c.Texture} {c.Uv} {c.ImageType} {c.FillMethod} {c.FillAmount} {c.FillOrigin} {c.FillClockwise} ");
            sb.Append(CultureInfo.InvariantCulture,
                $"{c.PixelScale} {c.Material?.Name} {c.Text} {c.FontSize} {c.Bold} {c.Italic} {c.Clip} {c.HasClip}\n");
        }
        return sb.ToString();
    }
}
