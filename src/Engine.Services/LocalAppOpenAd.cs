/*
 * Plays one app-open advert through the shared overlay and reports its course by events. A
 * successful Show raises Presented, ImpressionRecorded and Paid before it returns, so handlers
 * must be attached first; Dismissed follows when the overlay closes.
 */
namespace Engine.Services;

/// <summary>One loaded app-open advert of the stand-in.</summary>
public sealed class LocalAppOpenAd : IAppOpenAd
{
    private readonly StandInBehaviour behaviour;
    private readonly AdOverlay overlay;
    private readonly ServiceScheduler scheduler;
    private bool used;

    internal LocalAppOpenAd(string adUnitId, StandInBehaviour behaviour, AdOverlay overlay, ServiceScheduler scheduler)
    {
        AdUnitId = adUnitId;
        this.behaviour = behaviour;
        this.overlay = overlay;
        this.scheduler = scheduler;
    }

    public string AdUnitId { get; }

    public event Action? Presented;
    public event Action? Dismissed;
    public event Action<string>? FailedToPresent;
    public event Action? ImpressionRecorded;
    public event Action<string, long>? Paid;

    public void Show()
    {
        // A refusal here leaves the used flag as it was, so an advert blocked by another can be
        // shown later.
        if (used || behaviour.DisplayFailure || overlay.CoversGame)
        {
            string reason = used ? "This advert was already shown" : "Display failed (local stand-in)";
            scheduler.After(0f, () => FailedToPresent?.Invoke(reason));
            return;
        }
        used = true;
        overlay.Open(AdFormat.AppOpen, AdUnitId, null, () => Dismissed?.Invoke());
        Presented?.Invoke();
        ImpressionRecorded?.Invoke();
        // Paid carries micro-units: revenue of 0.0125 becomes 12500.
        Paid?.Invoke("USD", (long)Math.Round(behaviour.RevenuePerImpression * 1_000_000));
    }
}
