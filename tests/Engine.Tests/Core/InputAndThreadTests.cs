using System.Numerics;

namespace Engine.Tests.Core;

public sealed class InputAndThreadTests : EngineTest
{
    [Fact]
    public void Keys_report_held_down_and_up_per_frame_and_axes_follow_keys()
    {
        Input.Device.SetKey(KeyCode.D, true);
        Host.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.D));
        Assert.True(Input.GetKey(KeyCode.D));
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Host.RunFrames(30);
        Assert.False(Input.GetKeyDown(KeyCode.D));
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        Input.Device.SetKey(KeyCode.D, false);
        Host.Frame();
        Assert.True(Input.GetKeyUp(KeyCode.D));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Nope"));
    }

    [Fact]
    public void The_mouse_is_touch_zero_with_phases()
    {
        Input.Device.MousePosition = new Vector2(100, 50);
        Input.Device.SetMouseButton(0, true);
        Host.Frame();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Input.Device.MousePosition = new Vector2(110, 50);
        Host.Frame();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 0), Input.GetTouch(0).DeltaPosition);
        Assert.Equal(1f, Input.GetAxisRaw("Mouse X"), 3);
        Input.Device.SetMouseButton(0, false);
        Host.Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Host.Frame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Engine_objects_touched_from_another_thread_fail_loudly()
    {
        var so = new SceneObject("main");
        Exception? caught = null;
        var t = new Thread(() =>
        {
            try { so.Transform.Position = Vector3.One; }
            catch (Exception e) { caught = e; }
        });
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(caught);
    }
}
