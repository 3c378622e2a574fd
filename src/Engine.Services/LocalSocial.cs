namespace Engine.Services;

/// <summary>
/// The social SDK stand-in: it starts on the next frame and logs its calls to analytics.log. Nothing
/// in the game opens a social screen by itself; <see cref="ShowDialog"/> puts one up over the game
/// (tools and tests), and the hide-game callback hears of it as on the phone.
/// </summary>
public sealed class LocalSocial : ISocialSdk
{
    private readonly PromptLayer prompts;
    private readonly ServiceScheduler scheduler;
    private Action<bool>? onHideGame;
    private bool starting;
    // Every caller that asked to start while the start was under way hears of its end.
    private readonly List<Action> waitingForStart = new();

    public LocalSocial(PromptLayer prompts, ServiceScheduler scheduler)
    {
        this.prompts = prompts;
        this.scheduler = scheduler;
    }

    public bool IsInitialized { get; private set; }

    public int ActivationCount { get; private set; }

    public void Init(Action? onInitComplete, Action<bool>? onHideGame)
    {
        this.onHideGame = onHideGame;
        if (IsInitialized)
        {
            scheduler.After(0f, () => onInitComplete?.Invoke());
            return;
        }
        if (onInitComplete is not null) waitingForStart.Add(onInitComplete);
        if (starting) return;
        starting = true;
        scheduler.After(0f, () =>
        {
            starting = false;
            IsInitialized = true;
            AnalyticsLog.Append("social", "init");
            var waiting = waitingForStart.ToArray();
            waitingForStart.Clear();
            foreach (var done in waiting) done();
        });
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Debug.LogWarning("Social SDK (local stand-in): the app cannot be activated before the SDK has started");
            return;
        }
        ActivationCount++;
        AnalyticsLog.Append("social", "activate_app");
    }

    /// <summary>Covers the game with a social screen until its close button is pressed.</summary>
    public ServicePrompt ShowDialog(string title)
    {
        var prompt = new ServicePrompt(title, "Social SDK screen.\nLocal stand-in: nothing is shared.", new[] { "Close" }, 0, 0, _ =>
        {
            AnalyticsLog.Append("social", "dialog_closed");
            onHideGame?.Invoke(true);
        })
        {
            Shown = () =>
            {
                AnalyticsLog.Append("social", "dialog_shown");
                onHideGame?.Invoke(false);
            },
        };
        prompts.Open(prompt);
        return prompt;
    }
}
