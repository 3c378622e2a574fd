namespace Engine.Services;

/// <summary>How the local ad stand-ins behave: load latency, which loads fill, display failures, ad length, revenue.</summary>
public sealed class StandInBehaviour
{
    /// <summary>Seconds (real time) a load takes before it reports.</summary>
    public float LoadLatency = 1f;

    /// <summary>Chance that a load fills once its format's script is used up.</summary>
    public double FillRate = 1.0;

    /// <summary>Per format, the outcomes of the next loads in order ("ok" or "fail"); afterwards the fill rate decides.</summary>
    public Dictionary<AdFormat, List<string>> Fill = new();

    /// <summary>Every show request fails to present.</summary>
    public bool DisplayFailure;

    /// <summary>Seconds a full-screen advert counts down before it can be closed (a rewarded one pays then).</summary>
    public float AdLength = 3f;

    /// <summary>Seconds after the countdown at which an unclosed advert closes by itself; 0 waits for the close button.</summary>
    public float AutoCloseAfter = 1f;

    /// <summary>Revenue of one impression, in US dollars.</summary>
    public double RevenuePerImpression = 0.0015;

    public int Seed = 1;
}
