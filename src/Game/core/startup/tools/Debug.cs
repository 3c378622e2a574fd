using Engine.UI;

namespace UITemplate;

/// <summary>A leftover debug log of the UI template; its operations do nothing.</summary>
public static class Debug
{
    public static Text? logText;

    public static void LogMessage(string message)
    {
    }

    public static void InitLog()
    {
    }
}
