namespace Engine;

/// <summary>What a host gives the frame (<see cref="EngineRuntime.RunFrame"/>): a clock, devices and (for a window) drawing.</summary>
public interface IHostBackend
{
    /// <summary>Seconds since the previous frame by the host's clock.</summary>
    float MeasureDelta();

    /// <summary>Reads the devices into <see cref="Input.Device"/> and the window state.</summary>
    void PollDevices();

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window lost focus or is minimised.</summary>
    bool InBackground { get; }

    /// <summary>Draws the frame: cameras, UI, the GUI pass (<see cref="EngineRuntime.RunGui"/>), 2D commands.</summary>
    void Draw();

    /// <summary>Writes the frame just drawn to a PNG; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Shows the frame and waits for the target frame rate.</summary>
    void Present();

    void Shutdown();
}
