namespace Engine.Services;

/// <summary>How the store-review stand-in behaves: errors to report, request latency and the answer of a headless run.</summary>
public sealed class ReviewBehaviour
{
    /// <summary>How every review-flow request ends.</summary>
    public ReviewErrorCode RequestError = ReviewErrorCode.NoError;

    /// <summary>How every launch ends once the prompt is answered.</summary>
    public ReviewErrorCode LaunchError = ReviewErrorCode.NoError;

    /// <summary>Seconds (real time) a request takes.</summary>
    public float RequestLatency = 0.3f;

    /// <summary>The stars a headless run answers with; 0 answers "Not now".</summary>
    public int HeadlessStars;
}
