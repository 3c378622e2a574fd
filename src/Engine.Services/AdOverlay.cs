using System.Numerics;

namespace Engine.Services;

/// <summary>
/// The modal layer the host draws above every canvas: one full-screen advert at a time (a countdown,
/// then a close button) and the banner strip at the bottom centre. While a full-screen advert is up
/// the game is covered: it is told it paused and its scaled time stands still.
/// </summary>
public sealed class AdOverlay
{
    public sealed class FullScreen
    {
        public required AdFormat Format;
        public required string AdUnitId;
        public required float Length;
        public float Elapsed;
        public bool Rewarded;
        internal Action? OnReward;
        internal Action? OnClosed;

        public float Remaining => Math.Max(0f, Length - Elapsed);

        public bool CanClose => Elapsed >= Length;
    }

    private readonly StandInBehaviour behaviour;
    private readonly List<Draw2D.Command> commands = new();
    private bool mouseWasDown, escapeWasDown, pressedOnClose;
    private readonly HashSet<string> banners = new();

    public AdOverlay(StandInBehaviour behaviour) => this.behaviour = behaviour;

    public FullScreen? Current { get; private set; }

    public bool CoversGame => Current is not null;

    public bool BannerVisible => banners.Count > 0;

    /// <summary>The drawing of the layer for this frame, pixels from the top left.</summary>
    public IReadOnlyList<Draw2D.Command> Commands => commands;

    /// <summary>Adverts closed since the runtime started (for tests and the log).</summary>
    public int ClosedCount { get; private set; }

    internal void SetBanner(string adUnitId, bool visible)
    {
        if (visible) banners.Add(adUnitId);
        else banners.Remove(adUnitId);
    }

    internal bool Open(AdFormat format, string adUnitId, Action? onReward, Action onClosed)
    {
        if (Current is not null) return false;
        var device = Input.Device;
        mouseWasDown = device.IsKeyDown(KeyCode.Mouse0);
        escapeWasDown = device.IsKeyDown(KeyCode.Escape);
        pressedOnClose = false;
        Current = new FullScreen { Format = format, AdUnitId = adUnitId, Length = behaviour.AdLength, Rewarded = onReward is not null, OnReward = onReward, OnClosed = onClosed };
        Debug.Log($"Local stand-in: {format} advert shown");
        return true;
    }

    /// <summary>Closes the advert on screen; a rewarded one closed before its countdown ends pays nothing.</summary>
    public void Close()
    {
        var ad = Current;
        if (ad is null) return;
        Current = null;
        ClosedCount++;
        Debug.Log($"Local stand-in: {ad.Format} advert closed after {ad.Elapsed:0.0} s");
        ad.OnClosed?.Invoke();
    }

    /// <summary>Rectangle of the close button, pixels from the top left.</summary>
    public static Rect CloseButtonRect => new(Screen.Width - 170f, 24f, 146f, 52f);

    internal void Step(float unscaledDelta)
    {
        var ad = Current;
        if (ad is null) return;
        bool wasCounting = !ad.CanClose;
        ad.Elapsed += unscaledDelta;
        if (wasCounting && ad.CanClose && ad.OnReward is not null)
        {
            var reward = ad.OnReward;
            ad.OnReward = null;
            reward();
        }
        if (!ad.CanClose) return;
        if (Application.IsHeadless || (behaviour.AutoCloseAfter > 0f && ad.Elapsed >= ad.Length + behaviour.AutoCloseAfter))
        {
            Close();
            return;
        }
        // The advert reads the devices itself: the game sees no input while it is covered. It closes on
        // the release, so the press that closed it never reaches the game underneath.
        var device = Input.Device;
        var pointer = new Vector2(device.MousePosition.X, Screen.Height - device.MousePosition.Y);
        bool mouseDown = device.IsKeyDown(KeyCode.Mouse0), escapeDown = device.IsKeyDown(KeyCode.Escape);
        if (mouseDown && !mouseWasDown) pressedOnClose = CloseButtonRect.Contains(pointer);
        bool clicked = !mouseDown && mouseWasDown && pressedOnClose && CloseButtonRect.Contains(pointer);
        bool escaped = !escapeDown && escapeWasDown;
        mouseWasDown = mouseDown;
        escapeWasDown = escapeDown;
        if (clicked || escaped) Close();
    }

    internal void Build()
    {
        commands.Clear();
        float w = Screen.Width, h = Screen.Height;
        if (BannerVisible && Current is null)
        {
            var strip = new Rect(w * 0.5f - 240f, h - 56f, 480f, 56f);
            Add(Draw2D.Kind.Rect, strip, new Color(0.06f, 0.06f, 0.08f, 0.92f));
            Add(Draw2D.Kind.RectOutline, strip, new Color(0.95f, 0.75f, 0.2f), size: 2f);
            AddText("Banner advert (local stand-in)", strip.X, strip.Y + 16f, 22f, new Color(0.95f, 0.9f, 0.7f), strip.Width);
        }
        var ad = Current;
        if (ad is null) return;
        Add(Draw2D.Kind.Rect, new Rect(0, 0, w, h), new Color(0.08f, 0.1f, 0.16f, 1f));
        Add(Draw2D.Kind.RectOutline, new Rect(12, 12, w - 24, h - 24), new Color(0.95f, 0.75f, 0.2f), size: 3f);
        string title = ad.Format switch
        {
            AdFormat.AppOpen => "App-open advert",
            AdFormat.Rewarded => "Rewarded video",
            _ => "Interstitial advert",
        };
        AddText(title, 0, h * 0.32f, h * 0.08f, Color.White, w);
        AddText("Local stand-in: no advert network is contacted", 0, h * 0.45f, h * 0.04f, new Color(0.8f, 0.85f, 0.95f), w);
        string status = ad.CanClose
            ? (ad.Rewarded ? "Reward earned. Close to continue." : "Close to continue.")
            : $"{MathF.Ceiling(ad.Remaining):0}";
        AddText(status, 0, h * 0.58f, h * 0.07f, new Color(0.95f, 0.75f, 0.2f), w);
        if (ad.CanClose)
        {
            var r = CloseButtonRect;
            Add(Draw2D.Kind.Rect, r, new Color(0.9f, 0.9f, 0.92f));
            AddText("X  Close", r.X, r.Y + 13f, 26f, new Color(0.1f, 0.1f, 0.12f), r.Width);
        }
    }

    private void Add(Draw2D.Kind kind, Rect r, Color c, float size = 0f) => commands.Add(new Draw2D.Command(kind, r, c, null, size, 1000, TextAlign.Left));

    private void AddText(string text, float x, float y, float size, Color c, float width) =>
        commands.Add(new Draw2D.Command(Draw2D.Kind.Text, new Rect(x, y, width, size), c, text, size, 1000, TextAlign.Center));
}
