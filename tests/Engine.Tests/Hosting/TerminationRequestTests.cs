namespace Engine.Tests.Hosting;

/// <summary>The system asking the game to stop (a shutdown, Ctrl+C): an orderly quit, not a lost session.</summary>
public sealed class TerminationRequestTests : EngineTest
{
    private sealed class QuitWatcher : Behaviour
    {
        public int Quits;

        public override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void A_stop_asked_by_the_system_ends_the_loop_after_its_frame_and_runs_the_quit_handlers_once()
    {
        var watcher = new SceneObject("Watcher").AddComponent<QuitWatcher>();
        var stop = TerminationRequest.Unregistered();
        bool served = false;
        Host.Script = f => { if (f == 3) served = stop.Request(); };

        int frames = GameLoop.Run(Host, new RunOptions { Stop = stop });

        Assert.True(served);
        Assert.Equal(4, frames);
        Assert.Equal(1, watcher.Quits);
        Assert.True(Application.IsQuitting);
        // A second request while the first is served is left to the system: the process ends at once.
        Assert.False(stop.Request());
    }

    [Fact]
    public void Listening_to_the_system_s_signals_and_letting_go_again_leaves_no_stop_asked()
    {
        using (var stop = TerminationRequest.Listen())
            Assert.False(stop.Requested);
        using var again = TerminationRequest.Listen();
        Assert.False(again.Requested);
    }
}
