using System.Numerics;

namespace Engine.UI.Extensions;

/// <summary>
/// Turns a scroll view into a carousel of pages: the active children of its content. After a drag the content
/// glides to the nearest page, or on to the next one when released with enough speed; buttons and code can go to
/// a page. The current page changes (and <see cref="OnPageChanged"/> is raised once) when a page is chosen,
/// not while the finger passes over pages. Runs in unscaled time unless told otherwise.
/// </summary>
[RequireComponent(typeof(ScrollRect))]
public sealed class ScrollSnap : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly List<RectTransform> pages = new();
    private readonly List<Graphic> indicators = new();
    private Button? nextButton, previousButton;
    private int currentPage;
    private int targetPage;
    private int dragStartPage;
    private bool snapping;
    private bool jumpPending = true;
    private bool dragging;
    private float velocity;
    private float prevPosition;

    /// <summary>Pages run up and down instead of left and right.</summary>
    public bool Vertical { get; set; }

    /// <summary>The page shown at once when the carousel starts.</summary>
    public int StartingPage { get; set; }

    /// <summary>How quickly the content closes on the chosen page: the share of the gap left after a second is e^-speed.</summary>
    public float TransitionSpeed { get; set; } = 10f;

    /// <summary>Release speed (units per second) above which a swipe moves on a page instead of settling on the nearest.</summary>
    public float SwipeVelocityThreshold { get; set; } = 200f;

    public bool UseUnscaledTime { get; set; } = true;

    public Color IndicatorColor { get; set; } = new(1f, 1f, 1f, 0.35f);
    public Color IndicatorSelectedColor { get; set; } = Color.White;

    /// <summary>The page chosen last (where the content is or is heading).</summary>
    public int CurrentPage => currentPage;

    public int PageCount => RefreshPages();

    /// <summary>Whether the content is gliding to a page.</summary>
    public bool IsSnapping => snapping;

    /// <summary>The content's speed along the page axis while dragged, units per second.</summary>
    public float DragVelocity => velocity;

    /// <summary>Raised with the new page whenever a different page is chosen.</summary>
    public UiEvent<int> OnPageChanged { get; } = new();

    /// <summary>Raised with the page once the content has come to rest on it.</summary>
    public UiEvent<int> OnSnapEnded { get; } = new();

    public ScrollRect ScrollRect => GetComponent<ScrollRect>()!;

    /// <summary>Goes to the next page when clicked; not interactable on the last page.</summary>
    public Button? NextButton
    {
        get => nextButton;
        set { nextButton?.OnClick.RemoveListener(NextPage); nextButton = value; nextButton?.OnClick.AddListener(NextPage); UpdateControls(); }
    }

    /// <summary>Goes to the previous page when clicked; not interactable on the first page.</summary>
    public Button? PreviousButton
    {
        get => previousButton;
        set { previousButton?.OnClick.RemoveListener(PreviousPage); previousButton = value; previousButton?.OnClick.AddListener(PreviousPage); UpdateControls(); }
    }

    /// <summary>One graphic per page, coloured <see cref="IndicatorSelectedColor"/> for the current page and <see cref="IndicatorColor"/> for the rest.</summary>
    public void SetIndicators(IEnumerable<Graphic> graphics)
    {
        indicators.Clear();
        indicators.AddRange(graphics);
        UpdateControls();
    }

    public IReadOnlyList<Graphic> Indicators => indicators;

    /// <summary>The page object at an index, or null outside the pages.</summary>
    public SceneObject? GetPage(int index)
    {
        RefreshPages();
        return index >= 0 && index < pages.Count ? pages[index].SceneObject : null;
    }

    public override void Awake()
    {
        // The carousel moves the content itself; the scroll view's own coasting and spring would fight it.
        var sr = ScrollRect;
        sr.Inertia = false;
        sr.MovementType = MovementType.Unrestricted;
        if (Vertical) sr.Horizontal = false; else sr.Vertical = false;
    }

    public override void Start()
    {
        var sr = ScrollRect;
        sr.Horizontal = !Vertical;
        sr.Vertical = Vertical;
        int count = RefreshPages();
        currentPage = targetPage = count == 0 ? 0 : Mathx.Clamp(StartingPage, 0, count - 1);
        jumpPending = true;
        UpdateControls();
    }

    public void NextPage() => GoToPage(currentPage + 1);

    public void PreviousPage() => GoToPage(currentPage - 1);

    /// <summary>Glides to a page (clamped to the pages there are).</summary>
    public void GoToPage(int page) => Choose(page, instant: false);

    /// <summary>Shows a page at once, without gliding.</summary>
    public void JumpToPage(int page) => Choose(page, instant: true);

    private void Choose(int page, bool instant)
    {
        int count = RefreshPages();
        if (count == 0) return;
        page = Mathx.Clamp(page, 0, count - 1);
        targetPage = page;
        snapping = true;
        jumpPending = instant;
        if (page != currentPage)
        {
            currentPage = page;
            UpdateControls();
            OnPageChanged.Invoke(page);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        snapping = false;
        jumpPending = false;
        velocity = 0f;
        dragStartPage = currentPage;
        prevPosition = ContentAxis();
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        int count = RefreshPages();
        if (count == 0) return;
        int nearest = NearestPage();
        int target = nearest;
        if (MathF.Abs(velocity) >= SwipeVelocityThreshold && count > 1)
        {
            // Which way the content moves to bring the following page in depends on how the pages are laid out.
            int forward = -MathF.Sign(PageCentre(Math.Min(1, count - 1)) - PageCentre(0));
            bool ahead = MathF.Sign(velocity) == forward;
            target = ahead ? Math.Max(nearest, dragStartPage + 1) : Math.Min(nearest, dragStartPage - 1);
        }
        GoToPage(target);
    }

    /// <summary>A wheel step turns one page, the way the scroll view would have moved the content.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.ScrollDelta;
        float step = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? d.Y : -d.X;
        if (step == 0f || dragging) return;
        GoToPage(currentPage + (Vertical ? -1 : 1) * MathF.Sign(step));
    }

    public override void LateUpdate()
    {
        var content = ScrollRect.Content;
        if (content is null) return;
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dragging)
        {
            float p = ContentAxis();
            if (dt > 0f)
            {
                float instant = (p - prevPosition) / dt;
                velocity = Mathx.Lerp(velocity, instant, MathF.Min(1f, dt * 10f));
            }
            prevPosition = p;
            return;
        }
        if (!snapping && !jumpPending) return;
        if (RefreshPages() == 0) { snapping = jumpPending = false; return; }
        targetPage = Mathx.Clamp(targetPage, 0, pages.Count - 1);
        float gap = ViewCentre() - PageCentre(targetPage);
        float step = jumpPending ? gap : gap * (1f - MathF.Exp(-TransitionSpeed * dt));
        bool arrived = jumpPending || MathF.Abs(gap) < 0.5f;
        if (arrived) step = gap;
        MoveContent(step);
        if (arrived)
        {
            snapping = false;
            jumpPending = false;
            velocity = 0f;
            OnSnapEnded.Invoke(targetPage);
        }
    }

    private int NearestPage()
    {
        float centre = ViewCentre();
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < pages.Count; i++)
        {
            float d = MathF.Abs(PageCentre(i) - centre);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private int RefreshPages()
    {
        pages.Clear();
        var content = ScrollRect.Content;
        if (content is null) return 0;
        var children = content.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var so = children[i].SceneObject;
            if (so.ActiveSelf && so.GetComponent<RectTransform>() is { } rt) pages.Add(rt);
        }
        return pages.Count;
    }

    private RectTransform View => ScrollRect.Viewport ?? GetComponent<RectTransform>()!;

    private float Axis(Vector3 v) => Vertical ? v.Y : v.X;

    private float ViewCentre()
    {
        var r = View.Rect;
        return Vertical ? r.Y + r.Height * 0.5f : r.X + r.Width * 0.5f;
    }

    /// <summary>A page's centre along the axis in the viewport's space.</summary>
    private float PageCentre(int index)
    {
        var page = pages[index];
        var r = page.Rect;
        var world = page.Transform.TransformPoint(new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f));
        return Axis(View.Transform.InverseTransformPoint(world));
    }

    private float ContentAxis()
    {
        var content = ScrollRect.Content;
        if (content is null) return 0f;
        return Axis(View.Transform.InverseTransformPoint(content.Transform.Position));
    }

    /// <summary>Moves the content along the axis by a distance in the viewport's space.</summary>
    private void MoveContent(float delta)
    {
        var content = ScrollRect.Content!;
        var view = View.Transform;
        var local = view.InverseTransformPoint(content.Transform.Position);
        if (Vertical) local.Y += delta; else local.X += delta;
        content.Transform.Position = view.TransformPoint(local);
    }

    private void UpdateControls()
    {
        int count = pages.Count;
        if (nextButton is not null) nextButton.Interactable = currentPage < count - 1;
        if (previousButton is not null) previousButton.Interactable = currentPage > 0;
        for (int i = 0; i < indicators.Count; i++)
            indicators[i].Color = i == currentPage ? IndicatorSelectedColor : IndicatorColor;
    }

    public override void OnDestroy()
    {
        nextButton?.OnClick.RemoveListener(NextPage);
        previousButton?.OnClick.RemoveListener(PreviousPage);
    }
}
