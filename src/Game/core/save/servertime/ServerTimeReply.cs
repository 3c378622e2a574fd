/// <summary>Outcome of one time request: the server time in milliseconds since 1970 (UTC), or a failure.</summary>
public readonly record struct ServerTimeReply(bool Success, long Milliseconds, string? Failure)
{
    public static ServerTimeReply Ok(long milliseconds) => new(true, milliseconds, null);

    public static ServerTimeReply Failed(string reason) => new(false, 0, reason);
}
