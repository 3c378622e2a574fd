using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class DebugDrawTests : EngineTest
{
    private void Tap(KeyCode key)
    {
        Input.Device.SetKey(key, true);
        Host.Frame();
        Input.Device.SetKey(key, false);
    }

    [Fact]
    public void Debug_lines_stay_hidden_until_F3_shows_them_and_F3_hides_them_again()
    {
        var line = () => DebugDraw.Lines.Single(l => l.Color == Color.Red);
        Debug.DrawLine(Vector3.Zero, Vector3.UnitX, Color.Red, 10f);
        Host.Frame();
        Assert.False(DebugDraw.Shows(line()), "a player never sees debug lines");

        Tap(KeyCode.F3);
        Assert.True(DebugDraw.Visible);
        Assert.True(DebugDraw.Shows(line()));
        Host.Frame();
        Assert.True(DebugDraw.Visible, "held or released, one press is one switch");

        Tap(KeyCode.F3);
        Assert.False(DebugDraw.Shows(line()));
    }

    [Fact]
    public void Whatever_draws_only_while_lines_show_sees_the_switch_in_the_frame_of_the_press()
    {
        var seen = new List<bool>();
        var probe = new SceneObject("Probe").AddComponent<VisibilityProbe>();
        probe.Seen = seen;
        Host.Frame();
        Tap(KeyCode.F3);
        Assert.Equal(new[] { false, true }, seen.TakeLast(2));
    }

    private sealed class VisibilityProbe : Behaviour
    {
        public List<bool>? Seen;

        public override void Update() => Seen?.Add(DebugDraw.Visible);
    }
}
