namespace Corvel.Framework;

public enum PopupType
{
    /// <summary>Takes the dimming and close masks.</summary>
    POPUP = 0,
    PANEL = 1,
    /// <summary>Never told that it became the top popup again.</summary>
    PANEL_SUPPORT = 2,
}
