namespace Engine.Services;

/// <summary>
/// The store-review stand-in: a request answers after its latency, a launch shows a modal rating
/// prompt and ends when the player answers it. The answer is reported through <see cref="Answered"/>,
/// the game log and a line of analytics.log; nothing reaches a store.
/// </summary>
public sealed class LocalStoreReview : IStoreReview
{
    public const string PromptTitle = "Enjoying the game?";
    public const string PromptMessage = "How many stars would you give it?\nLocal stand-in: nothing is sent to a store.";
    private static readonly string[] PromptButtons = { "Not now", "1", "2", "3", "4", "5" };

    private readonly ReviewBehaviour behaviour;
    private readonly PromptLayer prompts;
    private readonly ServiceScheduler scheduler;

    public LocalStoreReview(ReviewBehaviour behaviour, PromptLayer prompts, ServiceScheduler scheduler)
    {
        this.behaviour = behaviour;
        this.prompts = prompts;
        this.scheduler = scheduler;
    }

    /// <summary>The player's answer and stars (0 for "Not now"), each time the prompt is answered.</summary>
    public event Action<ReviewOutcome, int>? Answered;

    public (ReviewOutcome Outcome, int Stars)? LastAnswer { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        var error = behaviour.RequestError;
        scheduler.After(behaviour.RequestLatency, () =>
        {
            AnalyticsLog.Append("store-review", "request_flow", new (string, object)[] { ("error", error.ToString()) });
            op.End(error, error == ReviewErrorCode.NoError ? new ReviewInfo(this) : null);
        });
        return op;
    }

    public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<object>();
        if (info is null || info.Issuer != this || info.Used)
        {
            scheduler.After(0f, () => op.End(ReviewErrorCode.InvalidRequest, null));
            return op;
        }
        info.Used = true;
        prompts.Open(new ServicePrompt(PromptTitle, PromptMessage, PromptButtons, cancelChoice: 0, headlessChoice: Math.Clamp(behaviour.HeadlessStars, 0, 5), choice =>
        {
            var outcome = choice == 0 ? ReviewOutcome.NotNow : ReviewOutcome.Rated;
            LastAnswer = (outcome, choice);
            Debug.Log(outcome == ReviewOutcome.Rated ? $"Store review (local stand-in): rated {choice} of 5" : "Store review (local stand-in): not now");
            AnalyticsLog.Append("store-review", "prompt_answer", new (string, object)[] { ("outcome", outcome.ToString()), ("stars", choice) });
            Answered?.Invoke(outcome, choice);
            op.End(behaviour.LaunchError, behaviour.LaunchError == ReviewErrorCode.NoError ? new object() : null);
        }));
        return op;
    }
}
