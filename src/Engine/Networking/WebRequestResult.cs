namespace Engine.Networking;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No reply: a refused or bad address, an unsupported scheme, no network, a timeout, an abort.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with an error status.</summary>
    ProtocolError = 3,

    /// <summary>A reply came but could not be used: too large, or not an image.</summary>
    DataProcessingError = 4,
}
