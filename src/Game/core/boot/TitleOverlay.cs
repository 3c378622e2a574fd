/*
 * Draws the title twice, a translucent black copy first so the white one covers it.
 */
using Engine;

namespace Game.Boot;

/// <summary>The game's name across the top of the screen.</summary>
public sealed class TitleOverlay : Behaviour
{
    public string Title = Application.ProductName;

    public override void OnGUI()
    {
        // Taken from the screen height at each call, so resizing rescales it.
        float size = Screen.Height * 0.1f;
        float y = Screen.Height * 0.12f;
        Draw2D.Text(Title, 3f, y + 3f, size, new Color(0f, 0f, 0f, 0.55f), TextAlign.Center, Screen.Width);
        Draw2D.Text(Title, 0f, y, size, Color.White, TextAlign.Center, Screen.Width);
    }
}
