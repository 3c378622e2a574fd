/*
 * Checks that the shipped key map file and the bindings built into the code agree, and that an
 * entry in a file replaces a control's keys. Both tests go through DesktopKeyMap.Install, which
 * reads below Resources.Root, so the second one points that root at a temporary folder first.
 */
using Engine;

namespace Game.Tests.Content.Controls;

public class KeyMapFileTests : EngineTest
{
    [Fact]
    public void Shipped_key_map_holds_the_built_in_defaults()
    {
        using var logs = new LogCapture();
        var shipped = DesktopKeyMap.Install();
        var builtIn = DesktopKeyMap.Default();
        Assert.Empty(logs.Lines);
        Assert.Same(shipped, VirtualInput.KeyBindings);
        Assert.Equal(Describe(builtIn), Describe(shipped));
    }

    /// <summary>
    /// Writes each binding as one line and sorts the lines, so the order of entries does not matter
    /// while the order of keys within an entry does.
    /// </summary>
    private static List<string> Describe(KeyBindings map) =>
        map.Axes.Select(a => $"axis {a.Name} +{string.Join(",", a.Positive)} -{string.Join(",", a.Negative)} {a.Mouse} {a.Scale} {a.PerPixel} {a.WhenLocked}")
            .Concat(map.Buttons.Select(b => $"button {b.Name} {string.Join(",", b.Keys)} {b.WhenLocked}"))
            .OrderBy(x => x, StringComparer.Ordinal).ToList();

    [Fact]
    public void Rebinding_in_the_file_moves_the_control_to_the_new_key()
    {
        var dir = Directory.CreateTempSubdirectory("skyward-keys-").FullName;
        var oldRoot = Resources.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Config"));
            File.WriteAllText(Path.Combine(dir, "Config", "KeyMap.json"), """{ "Buttons": { "Jump": ["J"] } }""");
            // Must be set before Install, which would otherwise read the shipped map.
            Resources.Root = dir;
            DesktopKeyMap.Install();
            // Space stays held while J is pressed, so only J can account for the press seen in the
            // second frame.
            Input.Device.SetKey(KeyCode.Space, true);
            host.Frame();
            Assert.False(global::Controls.GetButton("Jump"));
            Input.Device.SetKey(KeyCode.J, true);
            host.Frame();
            Assert.True(global::Controls.GetButtonDown("Jump"));
        }
        finally
        {
            Resources.Root = oldRoot;
            Directory.Delete(dir, true);
        }
    }
}
