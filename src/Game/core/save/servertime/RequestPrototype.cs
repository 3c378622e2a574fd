/// <summary>The time server's reply: a status code and the server time in milliseconds since 1970 (UTC).</summary>
public class RequestPrototype
{
    public int code;
    public long message;
}
