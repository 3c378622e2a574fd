namespace Engine.Services;

/// <summary>How a step of the store-review flow ended; <see cref="NoError"/> is success.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ServiceUnavailable = 1,
    InvalidRequest = 2,
    InternalError = 3,
}
