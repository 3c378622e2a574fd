using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI's part of the frame: after the updates it lays out every canvas and routes pointer events;
/// before drawing it lays out again and builds <see cref="UiDrawList.Ui"/> in sort and sibling order.
/// The UI is retained: layout, the sorted walk and the draw list are redone only after something that can change
/// them changed (a property of a UI component, a rect's pose, activation, parenting, the screen), so an idle
/// frame reuses the last draw list as it is.
/// </summary>
internal sealed class UiModule : IEngineModule
{
    public ModuleOrder Order => ModuleOrder.Ui;

    private static UiModule? instance;

    internal static List<Canvas> Canvases => EngineRuntime.Current.Ui.Canvases;

    /// <summary>Graphics whose tint is fading.</summary>
    internal readonly List<Graphic> Fades = new();

    /// <summary>Set by the immediate-mode GUI: true when a screen point (bottom-left origin) is over a GUI control it drew.</summary>
    internal static Func<Vector2, bool>? GuiCapture;

    private readonly List<Batch> batches = new();
    private readonly Stack<Batch> batchPool = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<int> seen = new();
    private readonly List<RaycastResult> hits = new();
    private readonly UiBuildContext ctx = new();

    /// <summary>Bumped by every change that can alter the layout or the drawing; the passes below remember the value they ran for.</summary>
    private static int changes;
    private int laidOutAt = -1, collectedAt = -1, drawnAt = -1;
    private int seenUiMoves = -1;
    private int seenWidth = -1, seenHeight = -1;

    /// <summary>A world-space canvas is drawn through a camera that moves on its own, so while one shows every frame rebuilds.</summary>
    private bool cameraCanvasShown;

    /// <summary>How many times the layout pass, the sorted walk and the draw list were redone (tests read these).</summary>
    internal int LayoutPasses, Collects, DrawListBuilds;

    /// <summary>Something that can change what the UI lays out or draws has changed; the next frame rebuilds.</summary>
    internal static void MarkChanged() => changes++;

    /// <summary>Sets a field and marks the UI changed when the value is new.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        // Objects by identity: engine objects compare a destroyed one equal to another, which must still be replaced.
        bool same = typeof(T).IsValueType || typeof(T) == typeof(string)
            ? EqualityComparer<T>.Default.Equals(field, value)
            : ReferenceEquals(field, value);
        if (same) return;
        field = value;
        changes++;
    }

    /// <summary>Picks up the changes that are not reported by a setter: moved rects and a resized screen.</summary>
    private void Poll()
    {
        if (Transform.UiMoves != seenUiMoves) { seenUiMoves = Transform.UiMoves; changes++; }
        if (Screen.Width != seenWidth || Screen.Height != seenHeight)
        {
            seenWidth = Screen.Width;
            seenHeight = Screen.Height;
            changes++;
        }
    }

    private sealed class Batch
    {
        public int Rank, Layer, Order, Seq;
        public readonly List<Node> Nodes = new();
    }

    private struct Node
    {
        public Graphic? Graphic;
        public bool Draw;
        public float Alpha;
        public bool Blocks;
        public Rect? Clip;          // bottom-left screen pixels
        public GraphicRaycaster? Raycaster;
        public Camera? WorldCamera;
        public int ClipChange;      // +1 push, -1 pop (Graphic null)
    }

    public static UiModule Ensure()
    {
        if (instance is null)
        {
            instance = new UiModule();
            EngineRuntime.RegisterModule(instance);
        }
        return instance;
    }

    public void OnReset()
    {
        Fades.Clear();
        pointers.Clear();
        batches.Clear();
        UiDrawList.Ui.Clear();
        cameraCanvasShown = false;
        changes++;
    }

    public void OnFrameUpdate()
    {
        for (int i = Fades.Count - 1; i >= 0; i--)
            if (!Fades[i].StepFade()) Fades.RemoveAt(i);
        EnsureLaidOut();
        if (EventSystem.Current.Enabled) ProcessPointers();
        if (Input.GetKeyDown(KeyCode.Escape)) EventSystem.RaiseBack();
    }

    public void OnBeforeDraw() => BuildDrawList();

    // ---------------------------------------------------------------- layout

    private readonly List<Canvas> canvasScratch = new();
    private readonly List<int> idScratch = new();
    private readonly Stack<Rect?> clipStack = new();
    private static readonly List<SceneObject> chain = new();

    /// <summary>Lays out every canvas when something changed since the last layout.</summary>
    public void EnsureLaidOut()
    {
        Poll();
        if (cameraCanvasShown) changes++;
        if (laidOutAt == changes) return;
        // A pass moves rects, which reads as a change; passes repeat until one changes nothing, so a layout that
        // needs its own result (a fitter around a group) settles in the frame, and the next frame finds nothing to do.
        for (int pass = 0; pass < 4; pass++)
        {
            int before = changes;
            LayoutAll();
            Poll();
            if (changes == before) break;
        }
        laidOutAt = changes;
    }

    private void LayoutAll()
    {
        LayoutPasses++;
        canvasScratch.Clear();
        canvasScratch.AddRange(Canvases);
        foreach (var c in canvasScratch)
        {
            if (!c.IsRootCanvas) continue;
            c.DriveRoot();
            LayoutRules.Rebuild(c.Transform);
        }
    }

    // ---------------------------------------------------------------- order

    /// <summary>Lays out and walks the canvases again when something changed since the last walk.</summary>
    private void EnsureCollected()
    {
        EnsureLaidOut();
        if (collectedAt == changes) return;
        Collect();
        collectedAt = changes;
    }

    /// <summary>Walks every canvas into sorted batches of graphics with their inherited alpha, clip and raycaster.</summary>
    private void Collect()
    {
        Collects++;
        cameraCanvasShown = false;
        foreach (var b in batches) { b.Nodes.Clear(); batchPool.Push(b); }
        batches.Clear();
        int seq = 0;
        foreach (var c in EngineRuntime.Current.Ui.Canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var b = NewBatch(c, seq++);
            Walk(c.Transform, b, 1f, true, null, null, c.ViewCamera, ref seq, true);
        }
        batches.Sort(static (a, b) =>
        {
            int r = a.Rank.CompareTo(b.Rank);
            if (r != 0) return r;
            r = a.Layer.CompareTo(b.Layer);
            if (r != 0) return r;
            r = a.Order.CompareTo(b.Order);
            return r != 0 ? r : a.Seq.CompareTo(b.Seq);
        });
    }

    private Batch NewBatch(Canvas c, int seq)
    {
        var b = batchPool.Count > 0 ? batchPool.Pop() : new Batch();
        var root = c.RootCanvas;
        b.Rank = root.RenderMode switch { RenderMode.WorldSpace => 0, RenderMode.ScreenSpaceCamera => 1, _ => 2 };
        if (b.Rank == 0) cameraCanvasShown = true;
        b.Layer = c.SortingLayerId;
        b.Order = c.SortingOrder;
        b.Seq = seq;
        batches.Add(b);
        return b;
    }

    private void Walk(Transform t, Batch batch, float alpha, bool blocks, Rect? clip, GraphicRaycaster? raycaster, Camera? cam, ref int seq, bool isRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var comps = so.ComponentList;
        Mask? mask = null;
        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.destroyed) continue;
            switch (comp)
            {
                case Canvas { Enabled: false }:
                    // A switched-off canvas hides everything under it and takes no pointers.
                    return;
                case Canvas cv when cv.IsActiveAndEnabled:
                    if (!isRoot && cv.OverrideSorting) batch = NewBatch(cv, seq++);
                    raycaster = so.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true } gr ? gr : null;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    mask = m;
                    clips = true;
                    break;
                case RectMask2D r2 when r2.IsActiveAndEnabled:
                    clips = true;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && !g.destroyed && g.IsActiveAndEnabled)
                batch.Nodes.Add(new Node { Graphic = g, Draw = mask is null || mask.ShowMaskGraphic, Alpha = alpha, Blocks = blocks, Clip = clip, Raycaster = raycaster, WorldCamera = cam });
        }
        if (clips && so.GetComponent<RectTransform>() is { } mrt)
        {
            var r = ScreenRect(mrt, cam);
            clip = clip is { } outer ? ClipRects.Intersect(outer, r) : r;
            batch.Nodes.Add(new Node { ClipChange = 1, Clip = clip });
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], batch, alpha, blocks, clip, raycaster, cam, ref seq, false);
        if (clips) batch.Nodes.Add(new Node { ClipChange = -1 });
    }

    private static Rect ScreenRect(RectTransform rt, Camera? cam)
    {
        if (cam is null) return rt.WorldRect;
        var r = rt.Rect;
        float xmin = float.MaxValue, ymin = float.MaxValue, xmax = float.MinValue, ymax = float.MinValue;
        Span<Vector2> pts = stackalloc Vector2[4] { new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin) };
        foreach (var p in pts)
        {
            var s = cam.WorldToScreenPoint(rt.Transform.TransformPoint(new Vector3(p, 0)));
            xmin = MathF.Min(xmin, s.X); xmax = MathF.Max(xmax, s.X);
            ymin = MathF.Min(ymin, s.Y); ymax = MathF.Max(ymax, s.Y);
        }
        return Rect.MinMax(xmin, ymin, xmax, ymax);
    }


    private static Rect ToTopLeft(Rect r) => new(r.X, Screen.Height - r.YMax, r.Width, r.Height);

    // ---------------------------------------------------------------- drawing

    private void BuildDrawList()
    {
        EnsureCollected();
        if (drawnAt == changes) return;
        // Taken before drawing: a graphic that changes something while it emits is drawn again next frame.
        drawnAt = changes;
        DrawListBuilds++;
        var list = UiDrawList.Ui;
        list.Clear();
        ctx.List = list;
        clipStack.Clear();
        foreach (var b in batches)
        {
            Rect? current = null;
            foreach (var n in b.Nodes)
            {
                if (n.ClipChange > 0)
                {
                    clipStack.Push(current);
                    current = n.Clip;
                    list.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Clip = ToTopLeft(n.Clip!.Value), HasClip = true });
                    continue;
                }
                if (n.ClipChange < 0)
                {
                    current = clipStack.Count > 0 ? clipStack.Pop() : null;
                    list.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Clip = current is { } c ? ToTopLeft(c) : default, HasClip = current is not null });
                    continue;
                }
                if (!n.Draw || n.Graphic is null || n.Alpha <= 0f) continue;
                if (n.Clip is { } cl && (cl.Width <= 0f || cl.Height <= 0f)) continue;
                ctx.Alpha = n.Alpha;
                ctx.WorldCamera = n.WorldCamera;
                try { n.Graphic.Emit(ctx); }
                catch (Exception e) { Debug.LogException(e); }
            }
            clipStack.Clear();
        }
    }

    // ---------------------------------------------------------------- ray casts

    /// <summary>The raycast targets under a screen point (bottom-left origin), topmost first; only one raycaster's when given.</summary>
    public void Raycast(Vector2 point, List<RaycastResult> results, GraphicRaycaster? only)
    {
        EnsureCollected();
        RaycastCollected(point, results, only);
    }

    /// <summary>The ray cast over the batches as last collected (pointer routing lays out and collects once a frame).</summary>
    private void RaycastCollected(Vector2 point, List<RaycastResult> results, GraphicRaycaster? only)
    {
        results.Clear();
        int index = 0;
        for (int bi = batches.Count - 1; bi >= 0; bi--)
        {
            var b = batches[bi];
            for (int i = b.Nodes.Count - 1; i >= 0; i--)
            {
                var n = b.Nodes[i];
                var g = n.Graphic;
                if (g is null || !g.RaycastTarget || !n.Blocks || n.Raycaster is null) continue;
                if (only is not null && !ReferenceEquals(n.Raycaster, only)) continue;
                if (n.Clip is { } clip && !clip.Contains(point)) continue;
                if (!Hits(g, point, n.WorldCamera)) continue;
                if (!g.IsRaycastLocationValid(point)) continue;
                results.Add(new RaycastResult(g.SceneObject, g, n.Raycaster, index++, b.Layer, b.Order, i));
            }
        }
    }

    private static bool Hits(Graphic g, Vector2 point, Camera? cam)
    {
        var rt = g.RectTransform;
        return RectTransformUtility.LocalPoint(rt, point, cam, out var local) && rt.Rect.ContainsInclusive(local);
    }

    // ---------------------------------------------------------------- pointers

    public PointerEventData? GetPointer(int id)
    {
        if (id == 0 && Input.Device.MouseIsTouch && !pointers.ContainsKey(0)) id = -1;
        return pointers.TryGetValue(id, out var p) ? p : null;
    }

    public bool IsPointerOver(int id)
    {
        var p = GetPointer(id);
        if (p is null) return false;
        if (p.PointerEnter is not null && p.PointerEnter.IsAlive) return true;
        // Asked before this frame's routing (a press handled in Update): look now.
        Raycast(p.Position, hits, null);
        return hits.Count > 0;
    }

    private void ProcessPointers()
    {
        seen.Clear();
        EnsureCollected();
        bool guiHasMouse = GuiCapture?.Invoke(Input.MousePosition) ?? false;
        ProcessPointer(-1, Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetMouseButton(0), Input.MouseScrollDelta, true, guiHasMouse);
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId == 0 && Input.Device.MouseIsTouch) continue;
            bool down = touch.Phase == TouchPhase.Began;
            bool up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            bool gui = GuiCapture?.Invoke(touch.Position) ?? false;
            ProcessPointer(touch.FingerId, touch.Position, down, up, !up, Vector2.Zero, false, gui);
        }
        // Fingers that went away without an end phase.
        idScratch.Clear();
        idScratch.AddRange(pointers.Keys);
        foreach (var id in idScratch)
        {
            if (id == -1 || seen.Contains(id)) continue;
            var p = pointers[id];
            Release(p);
            Hover(p, null);
            pointers.Remove(id);
        }
    }

    private void ProcessPointer(int id, Vector2 pos, bool down, bool up, bool held, Vector2 scroll, bool hovers, bool gui)
    {
        seen.Add(id);
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { PointerId = id, Position = pos };
            pointers[id] = p;
        }
        p.Reset();
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.ScrollDelta = scroll;
        p.Button = InputButton.Left;

        SceneObject? over = null;
        if (!gui)
        {
            RaycastCollected(pos, hits, null);
            if (hits.Count > 0)
            {
                over = hits[0].SceneObject;
                p.PointerCurrentRaycast = hits[0];
            }
            else p.PointerCurrentRaycast = default;
        }
        else p.PointerCurrentRaycast = default;

        if (hovers || held || down) Hover(p, over);
        if (down) Press(p, over);
        if (p.PointerPress is not null || p.PointerDrag is not null) DragStep(p);
        if (up) Release(p);
        if (up && !hovers)
        {
            Hover(p, null);
        }
        if (scroll != Vector2.Zero && over is not null) ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.Scroll);
    }

    private void Press(PointerEventData p, SceneObject? over)
    {
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;
        p.RawPointerPress = over;
        if (over is null)
        {
            p.PointerPress = null;
            p.PointerDrag = null;
            return;
        }
        var pressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.PointerDown)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, p.PointerPress) && now - p.ClickTime < 0.3f) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (pressed is not null) EventSystem.Current.SetSelectedGameObject(pressed);
    }

    private void DragStep(PointerEventData p)
    {
        if (p.PointerDrag is null || !p.PointerDrag.IsAlive) return;
        // A drag begins only on a frame the pointer moves, so its begin is always followed by a drag
        // carrying that movement (a zero threshold would otherwise begin one at the press, with no drag).
        if (!p.IsPointerMoving()) return;
        if (!p.Dragging)
        {
            if ((p.Position - p.PressPosition).Length() < EventSystem.Current.PixelDragThreshold) return;
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDrag);
            p.Dragging = true;
            if (p.PointerPress is not null && !ReferenceEquals(p.PointerPress, p.PointerDrag))
            {
                // The drag takes over: the press is let go without a click.
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
                p.EligibleForClick = false;
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }
        ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.Drag);
    }

    private void Release(PointerEventData p)
    {
        if (p.PointerPress is not null)
        {
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(p.PointerCurrentRaycast.SceneObject);
            if (p.EligibleForClick && clickHandler is not null && ReferenceEquals(clickHandler, p.PointerPress))
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClick);
        }
        if (p.Dragging && p.PointerDrag is not null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDrag);
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    /// <summary>Exit for objects no longer under the pointer (deepest first), enter for new ones (outermost first).</summary>
    private static void Hover(PointerEventData p, SceneObject? over)
    {
        var hovered = p.Hovered;
        if (hovered.Count > 0 && over is not null && ReferenceEquals(hovered[^1], over)) return;
        if (hovered.Count == 0 && over is null) { p.PointerEnter = null; return; }
        chain.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent) chain.Add(t.SceneObject);
        chain.Reverse();
        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            var h = hovered[i];
            if (chain.Contains(h) && h.IsAlive) continue;
            hovered.RemoveAt(i);
            ExecuteEvents.Execute(h, p, ExecuteEvents.PointerExit);
        }
        foreach (var c in chain)
        {
            if (hovered.Contains(c)) continue;
            hovered.Add(c);
            ExecuteEvents.Execute(c, p, ExecuteEvents.PointerEnter);
        }
        p.PointerEnter = over;
    }
}
