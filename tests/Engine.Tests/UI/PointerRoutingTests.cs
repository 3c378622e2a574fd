/*
 * Drives a simulated mouse, fingers and keys, and checks which UI object gets which pointer events
 * and in what order. Tests place boxes on a canvas, attach recorders or button listeners, then act
 * through the UiTestScene helpers or set Input.Device directly and run a frame. Most results are
 * read from the shared EventRecorder log, which a test clears between steps when only the later
 * events matter. Others come from EventSystem ray casts, button states or the draw list.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests : EngineTest
{
    private readonly UiTestScene ui;

    public PointerRoutingTests()
    {
        ui = new UiTestScene(Host);
        // xUnit builds a new instance of this class for each test case, so clearing here keeps one
        // case's events out of the next one's exact comparisons.
        EventRecorder.Log.Clear();
    }

    private static EventRecorder Rec(Graphic g) => g.SceneObject.AddComponent<EventRecorder>();

    [Fact]
    public void A_click_goes_to_the_topmost_sibling_with_down_up_and_click()
    {
        var under = UiTestScene.Box("Under", ui.Canvas.Transform, 100, 100, 200, 200);
        // The boxes overlap from (150, 150) to (300, 300), so the click point lies in both and
        // only their order decides who gets it.
        var over = UiTestScene.Box("Over", ui.Canvas.Transform, 150, 150, 200, 200);
        Rec(under); Rec(over);
        ui.Click(160, 160);
        Assert.Equal(new[] { "Over:enter", "Over:down", "Over:up", "Over:click" }, EventRecorder.Log);

        EventRecorder.Log.Clear();
        // Later siblings lie on top, so moving Over to the front of the list puts it beneath
        // Under.
        over.Transform.SetAsFirstSibling();
        ui.Click(161, 160);
        Assert.Contains("Under:click", EventRecorder.Log);
        Assert.DoesNotContain("Over:click", EventRecorder.Log);
    }

    [Fact]
    public void A_higher_sort_order_canvas_wins_over_sibling_order()
    {
        var top = UiTestScene.MakeCanvas("Top", 5);
        var low = UiTestScene.Box("Low", ui.Canvas.Transform, 0, 0, 400, 400);
        var high = UiTestScene.Box("High", top.Transform, 0, 0, 400, 400);
        Rec(low); Rec(high);
        ui.Click(50, 50);
        Assert.Contains("High:click", EventRecorder.Log);
        Assert.DoesNotContain("Low:down", EventRecorder.Log);

        EventRecorder.Log.Clear();
        // The order is changed on a live canvas, and the next click must already follow it: High,
        // which won at 5, now lies behind Low.
        top.SortingOrder = -1;
        ui.Click(51, 50);
        Assert.Contains("Low:click", EventRecorder.Log);
    }

    [Fact]
    public void A_nested_canvas_overriding_sorting_lifts_its_subtree_above_later_siblings()
    {
        var target = UiTestScene.Box("Target", ui.Canvas.Transform, 0, 0, 300, 300);
        var cover = UiTestScene.Box("Cover", ui.Canvas.Transform, 0, 0, 600, 600);
        Rec(target); Rec(cover);
        // Before any nested canvas exists, the later sibling Cover takes the click; this is the
        // baseline for the lift below.
        ui.Click(10, 10);
        Assert.Contains("Cover:click", EventRecorder.Log);

        EventRecorder.Log.Clear();
        target.SceneObject.AddComponent<GraphicRaycaster>();
        // No Canvas is added by hand: this relies on the raycaster having brought one with it, and
        // would fail on null otherwise.
        var lifted = target.SceneObject.GetComponent<Canvas>()!;
        lifted.OverrideSorting = true;
        lifted.SortingLayerName = "Top";
        lifted.SortingOrder = 15;
        ui.Click(11, 10);
        Assert.Contains("Target:click", EventRecorder.Log);
        Assert.DoesNotContain("Cover:click", EventRecorder.Log);

        lifted.Enabled = false;
        Host.Frame();
        // Target's quad is told apart by its edges at x 0 and 300, as Cover's is 600 wide.
        // Disabling the nested canvas must remove its graphics from the drawing and, as the next
        // check shows, from the ray cast.
        Assert.DoesNotContain(UiDrawList.Ui.Commands, c => c.Kind == UiDrawKind.Quad && c.P0.X == 0f && c.P2.X == 300f);
        Assert.Equal(new[] { "Cover" }, EventSystem.Current.RaycastAll(new Vector2(12, 10)).Select(h => h.SceneObject!.Name));
        lifted.Enabled = true;

        // The manual ray cast through the root raycaster sees only the root canvas's graphics, topmost first.
        var rootHits = ui.Canvas.GetComponent<GraphicRaycaster>()!.Raycast(new Vector2(12, 10));
        Assert.Equal(new[] { "Cover" }, rootHits.Select(h => h.SceneObject!.Name));
        var all = EventSystem.Current.RaycastAll(new Vector2(12, 10));
        // The event system's cast gathers hits from both canvases and sorts them, so the lifted
        // Target comes back in front of Cover.
        Assert.Equal(new[] { "Target", "Cover" }, all.Select(h => h.SceneObject!.Name));
    }

    /// <summary>
    /// Over lies on top of Under inside the group. It takes the click only when the group blocks
    /// ray casts and the graphic itself is a target; if either is off, the click falls through to
    /// Under.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Under")]
    [InlineData(true, true, "Over")]
    [InlineData(true, false, "Under")]
    public void Canvas_groups_and_raycast_targets_decide_what_blocks(bool blocks, bool raycastTarget, string expected)
    {
        var under = UiTestScene.Box("Under", ui.Canvas.Transform, 0, 0, 300, 300);
        var group = UiFactory.Stretch(UiFactory.Create("Group", ui.Canvas.Transform));
        var cg = group.SceneObject.AddComponent<CanvasGroup>();
        cg.BlocksRaycasts = blocks;
        var over = UiTestScene.Box("Over", group.Transform, 0, 0, 300, 300);
        over.RaycastTarget = raycastTarget;
        Rec(under); Rec(over);
        ui.Click(20, 20);
        Assert.Contains($"{expected}:click", EventRecorder.Log);
        // Exactly one click in the log rules out both boxes getting it.
        Assert.Single(EventRecorder.Log, e => e.EndsWith(":click"));
    }

    [Fact]
    public void A_non_interactable_group_keeps_blocking_but_its_button_does_not_click()
    {
        var group = UiFactory.Stretch(UiFactory.Create("Group", ui.Canvas.Transform));
        var cg = group.SceneObject.AddComponent<CanvasGroup>();
        cg.Interactable = false;
        var img = UiTestScene.Box("Btn", group.Transform, 0, 0, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Click(10, 10);
        Assert.Equal(0, clicks);
        // The image is still hit although the button ignored the click, so a disabled group
        // doesn't let clicks through to what lies behind it.
        Assert.True(EventSystem.Current.IsPointerOverGameObject());
        cg.Interactable = true;
        ui.Click(10, 10);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rect()
    {
        var viewport = UiTestScene.Box("Viewport", ui.Canvas.Transform, 0, 0, 100, 100);
        // The viewport is no target itself, so the pointer can only be over Inner here, and the
        // mask has to clip without being hit.
        viewport.RaycastTarget = false;
        viewport.SceneObject.AddComponent<Mask>();
        var inner = UiTestScene.Box("Inner", viewport.Transform, 0, 0, 400, 400);
        Rec(inner);
        ui.Click(50, 50);
        Assert.Contains("Inner:click", EventRecorder.Log);
        EventRecorder.Log.Clear();
        // Inside Inner's 400×400 rect but outside the 100×100 mask, so nothing at all may be under
        // the pointer.
        ui.Click(200, 200);
        Assert.DoesNotContain("Inner:click", EventRecorder.Log);
        Assert.False(EventSystem.Current.IsPointerOverGameObject());
    }

    [Fact]
    public void A_drag_sequence_begins_past_the_threshold_and_ends_on_release()
    {
        var img = UiTestScene.Box("Pad", ui.Canvas.Transform, 0, 0, 500, 500);
        Rec(img);
        ui.Press(100, 100);
        ui.MoveMouse(105, 100); // under the 10 px threshold
        // Now 30 px from the press, so the drag begins and this same frame already sends the first
        // drag event. The next move sends the second.
        ui.MoveMouse(130, 100);
        ui.MoveMouse(160, 110);
        ui.Release();
        // The press and the drag are the same object, so the release still counts as its click.
        Assert.Equal(new[] { "Pad:enter", "Pad:down", "Pad:begin", "Pad:drag", "Pad:drag", "Pad:up", "Pad:click", "Pad:end" }, EventRecorder.Log);
    }

    /// <summary>Notes each drag event with its frame and the pointer's position and movement.</summary>
    public sealed class DragSteps : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Held per instance, unlike EventRecorder.Log, so it starts empty with each new object.
        /// The frame number lets a test prove that two events came in the same frame.
        /// </summary>
        public readonly List<(string What, int Frame, Vector2 Position, Vector2 Delta)> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add(("begin", Time.FrameCount, e.Position, e.Delta));
        public void OnDrag(PointerEventData e) => Log.Add(("drag", Time.FrameCount, e.Position, e.Delta));
        public void OnEndDrag(PointerEventData e) => Log.Add(("end", Time.FrameCount, e.Position, e.Delta));
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(0, false)]  // no threshold: still no begin until the pointer moves
    [InlineData(10, true)]  // a finger rather than the mouse
    public void The_frame_a_drag_begins_also_drags_by_that_frame_s_movement(int threshold, bool finger)
    {
        EventSystem.Current.PixelDragThreshold = threshold;
        var pad = UiTestScene.Box("Pad", ui.Canvas.Transform, 0, 0, 500, 500).SceneObject.AddComponent<DragSteps>();
        // Moves whichever pointer is under test. The finger is removed and added again with the
        // same id before the frame runs, so it reads as one touch that moved, not as a new one.
        void PointerAt(float x, float y)
        {
            if (finger)
            {
                Input.Device.Fingers.Clear();
                Input.Device.Fingers.Add((4, new Vector2(x, y)));
                Host.Frame();
            }
            else ui.MoveMouse(x, y);
        }
        if (finger)
        {
            Input.Device.MouseIsTouch = false;
            PointerAt(100, 100);
        }
        else ui.Press(100, 100);
        Assert.Empty(pad.Log);
        // Only 4 px from the press: enough to begin a drag with threshold 0, too little with 10.
        PointerAt(104, 100);
        PointerAt(130, 100);
        PointerAt(150, 110);

        var begin = pad.Log.FindIndex(e => e.What == "begin");
        Assert.True(begin >= 0, "no drag began");
        var (_, frame, position, _) = pad.Log[begin];
        var first = pad.Log[begin + 1];
        // The drag right after the begin must share its frame and position, or the first movement
        // would be lost or arrive late.
        Assert.Equal(("drag", frame, position), (first.What, first.Frame, first.Position));
        // With threshold 0 the drag begins at x 104, having moved 4. With 10 it begins at 130, and
        // the delta is the 26 moved since 104, not the 30 since the press.
        Assert.Equal(threshold == 0 ? new Vector2(4, 0) : new Vector2(26, 0), first.Delta);
        // Every later frame drags once by its own movement.
        Assert.Equal(new Vector2(20, 10), pad.Log[^1].Delta);
        // Counted from the begin, with no release and so no end: begin plus drags at 104, 130 and
        // 150 make 4, while with threshold 10 the drag at 104 is missing.
        Assert.Equal(threshold == 0 ? 4 : 3, pad.Log.Count - begin);
    }

    [Fact]
    public void Releasing_elsewhere_sends_up_to_the_pressed_object_but_no_click()
    {
        var a = UiTestScene.Box("A", ui.Canvas.Transform, 0, 0, 100, 100);
        var b = UiTestScene.Box("B", ui.Canvas.Transform, 200, 0, 100, 100);
        var button = a.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Rec(b);
        ui.Press(50, 50);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        // Set straight on the device, with no frame run in between, so the jump to B and the
        // release are handled together.
        Input.Device.MousePosition = new Vector2(250, 50);
        ui.Release();
        Assert.Equal(0, clicks);
        // Normal rather than Highlighted, because the pointer is no longer over A when the button
        // lets go.
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);
        // B sees the pointer arrive but gets no up or click, since the press belongs to A.
        Assert.Equal(new[] { "B:enter" }, EventRecorder.Log);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_child_press()
    {
        var list = UiTestScene.Box("List", ui.Canvas.Transform, 0, 0, 500, 500);
        Rec(list);
        var item = UiTestScene.Box("Item", list.Transform, 0, 0, 100, 100);
        var button = item.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Press(50, 50);
        // 30 px up, past the drag threshold but still inside Item. The missing click is thus due
        // to the drag going to List, not to leaving the button.
        ui.MoveMouse(50, 80);
        ui.Release();
        Assert.Equal(0, clicks);
        // List gets no down, up or click: the button took the press, and List handles only the
        // drag.
        Assert.Equal(new[] { "List:enter", "List:begin", "List:drag", "List:end" }, EventRecorder.Log);
    }

    [Fact]
    public void Enter_and_exit_bubble_through_parents()
    {
        var parent = UiTestScene.Box("Parent", ui.Canvas.Transform, 0, 0, 300, 300);
        var child = UiTestScene.Box("Child", parent.Transform, 0, 0, 100, 100);
        Rec(parent); Rec(child);
        ui.MoveMouse(50, 50);
        // Parents are entered before their children, even when the pointer lands directly on the
        // child.
        Assert.Equal(new[] { "Parent:enter", "Child:enter" }, EventRecorder.Log);
        EventRecorder.Log.Clear();
        ui.MoveMouse(200, 200);
        // (200, 200) is outside Child but still inside Parent, so Parent must neither exit nor
        // enter again.
        Assert.Equal(new[] { "Child:exit" }, EventRecorder.Log);
        EventRecorder.Log.Clear();
        ui.MoveMouse(900, 600);
        Assert.Equal(new[] { "Parent:exit" }, EventRecorder.Log);
    }

    [Fact]
    public void Buttons_work_while_time_is_paused_and_their_listeners_are_managed()
    {
        Time.TimeScale = 0f;
        var img = UiTestScene.Box("Btn", ui.Canvas.Transform, 0, 0, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        var calls = new List<string>();
        // Kept in a variable because RemoveListener needs an equal delegate; the lambda added
        // inline below can only go with RemoveAllListeners.
        Action a = () => calls.Add("a");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => calls.Add("b"));
        ui.Click(10, 10);
        button.OnClick.RemoveListener(a);
        // Submitting raises the same OnClick event. The click gave a and b, this gives b alone,
        // and the last click gives nothing, which makes a, b, b.
        button.OnSubmit();
        button.OnClick.RemoveAllListeners();
        ui.Click(10, 10);
        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }

    [Fact]
    public void The_pressed_tint_shows_while_held()
    {
        var img = UiTestScene.Box("Btn", ui.Canvas.Transform, 0, 0, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        button.Colors = ColorBlock.DefaultColorBlock with { PressedColor = new Color(0.57f, 0.57f, 0.57f) };
        Time.TimeScale = 0f; // the tint fades in unscaled time
        ui.Press(10, 10);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        Host.Frame();
        // Single also demands that the button's box is the only quad drawn, so the colour read
        // can't be another graphic's.
        float first = UiDrawList.Ui.Commands.Single(c => c.Kind == UiDrawKind.Quad).Color.R;
        Assert.InRange(first, 0.58f, 0.999f); // on its way over the 0.1 s fade
        Host.RunFrames(6);
        Assert.Equal(0.57f, UiDrawList.Ui.Commands.Single(c => c.Kind == UiDrawKind.Quad).Color.R, 3);
        ui.Release();
        // The pointer still rests on the button, so it goes back to Highlighted and not to Normal.
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        button.Interactable = false;
        Host.RunFrames(7);
        // The disabled tint is recognised by its alpha, read once seven frames have let the fade
        // finish.
        Assert.Equal(0.502f, UiDrawList.Ui.Commands.Single(c => c.Kind == UiDrawKind.Quad).Color.A, 3);
    }

    [Fact]
    public void Touches_route_like_the_mouse_and_answer_pointer_over_by_finger()
    {
        var img = UiTestScene.Box("Pad", ui.Canvas.Transform, 0, 0, 100, 100);
        Rec(img);
        // Parks the mouse away from Pad, so the events in the log can only come from the finger.
        Input.Device.MousePosition = new Vector2(900, 600);
        Input.Device.Fingers.Add((3, new Vector2(20, 20)));
        Host.Frame();
        Assert.True(EventSystem.Current.IsPointerOverGameObject(3));
        // Lifting the finger ends its hover too: after up and click comes an exit, which a mouse
        // resting on the box would not send.
        Input.Device.Fingers.Clear();
        Host.Frame();
        Assert.Equal(new[] { "Pad:enter", "Pad:down", "Pad:up", "Pad:click", "Pad:exit" }, EventRecorder.Log);
    }

    [Fact]
    public void The_back_key_raises_the_back_event()
    {
        int backs = 0;
        EventSystem.BackPressed += () => backs++;
        Input.Device.SetKey(KeyCode.Escape, true);
        Host.Frame();
        // The key is still down in this second frame, so a count of 1 shows the event is raised on
        // the press and not on each held frame.
        Host.Frame();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_world_space_canvas_is_drawn_and_hit_through_its_camera()
    {
        var camObj = new SceneObject("Cam") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var board = UiTestScene.MakeCanvas("Board", 0);
        board.RenderMode = RenderMode.WorldSpace;
        board.WorldCamera = cam;
        var rt = board.RectTransform;
        rt.SizeDelta = new Vector2(200, 100);
        board.Transform.Position = Vector3.Zero;
        board.Transform.LocalScale = new Vector3(0.01f); // 2 by 1 world units, facing the camera
        // Covers the whole 200×100 board, so the quad below shows where the board itself lands on
        // screen.
        var img = UiTestScene.Box("Sign", board.Transform, 0, 0, 200, 100);
        Rec(img);
        ui.MoveMouse(900, 600); // away from the overlay boxes
        Host.Frame();
        var quad = UiDrawList.Ui.Commands.Single(c => c.Kind == UiDrawKind.Quad);
        // P0 and P2 are opposite corners, so their mean is the middle of the sign. The board sits
        // on the camera's axis, which puts that middle at the centre of the 1280×720 screen.
        var centreTopLeft = (quad.P0 + quad.P2) / 2f;
        Assert.Equal(640f, centreTopLeft.X, 0);
        Assert.Equal(360f, centreTopLeft.Y, 0);
        // Draw-list y runs down, so an upright quad has its P0 corner, at the lower left, at the
        // greater y.
        Assert.True(quad.P2.X > quad.P0.X && quad.P0.Y > quad.P2.Y, "upright and not mirrored");
        ui.Click(640, 360);
        Assert.Contains("Sign:click", EventRecorder.Log);
        EventRecorder.Log.Clear();
        // In line with the sign but 240 px from its centre, beyond its edge: the hit area must
        // follow the projected board, not the whole canvas.
        ui.Click(640, 600);
        Assert.DoesNotContain("Sign:click", EventRecorder.Log);
    }

    [Fact]
    public void Left_alt_adds_a_second_touch_mirrored_through_the_centre()
    {
        var far = UiTestScene.Box("Far", ui.Canvas.Transform, 1000, 500, 100, 100);
        Rec(far);
        Input.Device.SetKey(KeyCode.LeftAlt, true);
        ui.Press(200, 150);
        Assert.Equal(2, Input.TouchCount);
        var second = Input.Touches.Single(t => t.FingerId == Input.MirroredFingerId);
        // Each coordinate is mirrored across the 1280×720 screen: 1280 − 200 = 1080 and 720 − 150
        // = 570, which lies inside Far.
        Assert.Equal(new Vector2(1080, 570), second.Position);
        Assert.True(EventSystem.Current.IsPointerOverGameObject(Input.MirroredFingerId));
        Assert.Contains("Far:down", EventRecorder.Log);
        // The key goes up before the mouse button, and Far, once pressed by the mirrored finger,
        // must still get its up.
        Input.Device.SetKey(KeyCode.LeftAlt, false);
        ui.Release();
        Assert.Contains("Far:up", EventRecorder.Log);
    }
}
