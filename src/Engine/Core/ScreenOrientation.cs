namespace Engine;

/// <summary>How the screen is held; the desktop window is always landscape, but ad requests name one.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
