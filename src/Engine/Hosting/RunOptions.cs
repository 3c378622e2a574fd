namespace Engine;

/// <summary>How long and at what pace the frame loop runs.</summary>
public sealed class RunOptions
{
    /// <summary>Stop after this many frames; 0 runs until closed or quit.</summary>
    public int Frames { get; set; }

    /// <summary>Advance the clock by this much per frame instead of the host's clock.</summary>
    public float? FixedDelta { get; set; }

    /// <summary>Save the last frame here before exiting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The stop request the loop answers to; by default one listening to the system's signals.</summary>
    internal TerminationRequest? Stop { get; set; }
}
