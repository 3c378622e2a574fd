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

#if DEBUG
    [Fact]
#else
    [Fact(Skip = "the main-thread check is compiled into debug builds only")]
#endif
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

    // Game code awaits background work (downloads, file reads) and then touches engine objects:
    // under the game's context it resumes on the main thread, during a frame, not on a worker.
    [Fact]
    public void An_await_on_the_main_thread_resumes_there_during_a_later_frame()
    {
        var outer = SynchronizationContext.Current;
        MainThreadContext.Install();
        try
        {
            var so = new SceneObject("target");
            int resumedThread = -1, resumedFrame = -1;
            async Task Work()
            {
                await Task.Run(() => Thread.Sleep(20));
                resumedThread = Environment.CurrentManagedThreadId;
                resumedFrame = Time.FrameCount;
                so.Transform.Position = Vector3.One; // fails loudly off the main thread
            }
            int startFrame = Time.FrameCount;
            var task = Work();
            for (int i = 0; i < 200 && !task.IsCompleted; i++) { Thread.Sleep(2); Host.Frame(); }
            Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? "never resumed");
            Assert.Equal(Environment.CurrentManagedThreadId, resumedThread);
            Assert.True(resumedFrame > startFrame);
            Assert.Equal(Vector3.One, so.Transform.Position);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    [Fact]
    public void A_posted_callback_that_fails_is_logged_and_the_rest_still_run()
    {
        int ran = 0;
        MainThreadContext.Instance.Post(_ => throw new InvalidOperationException("posted boom"), null);
        MainThreadContext.Instance.Post(_ => ran++, null);
        // What a callback posts waits for the next frame, so a continuation that keeps posting cannot hold one.
        MainThreadContext.Instance.Post(_ => MainThreadContext.Instance.Post(_ => ran += 10, null), null);
        Host.Frame();
        Assert.Equal(1, ran);
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("posted boom"));
        Host.Frame();
        Assert.Equal(11, ran);
    }
}
