/*
 * Checks, on Linux only, that MouseButtonEvents finds two distinct native entry points and that
 * both addresses lie in the same loaded file, libraylib.so.
 */
using Engine.Desktop;

namespace Game.Tests.App;

public class MouseButtonEventsTests
{
    [Fact]
    public void The_window_library_s_button_callback_is_found_inside_the_loaded_drawing_library()
    {
        // Elsewhere the window host reads button states once a frame only.
        if (!OperatingSystem.IsLinux()) return;
        // A null result means that both addresses were found.
        Assert.Null(MouseButtonEvents.FindEntryPoints(out var currentWindow, out var setButtonCallback));
        Assert.NotEqual(0, currentWindow);
        Assert.NotEqual(0, setButtonCallback);
        Assert.NotEqual(currentWindow, setButtonCallback);
        var file = MouseButtonEvents.FileOf(setButtonCallback);
        Assert.EndsWith("libraylib.so", file);
        Assert.Equal(file, MouseButtonEvents.FileOf(currentWindow));
    }
}
