/*
 * Checks how a GameEvent channel calls its listeners, above all when the list changes in the
 * middle of a raise. Listener makes a scene object whose response writes its name to the shared
 * heard list and then runs an optional action, so heard shows both who answered and in what order.
 * Enabling and disabling a listener is what normally registers and unregisters it.
 */
using Corvel.Framework;
using Engine;
using Game.Events;

namespace Game.Tests.Core.Channels;

public sealed class ChannelTests : EngineTest
{
    private readonly GameEvent channel = DataAssets.Create<GameEvent>("PlayerDied");
    private readonly List<string> heard = new();

    private GameEventListener Listener(string name, Action<GameEventListener>? response = null)
    {
        var listener = new SceneObject(name).AddComponent<GameEventListener>();
        listener.Event = channel;
        listener.Response.AddListener(() =>
        {
            // The name is noted before the extra action runs, so a response can tell from
            // heard.Count how many have answered, itself included.
            heard.Add(name);
            response?.Invoke(listener);
        });
        return listener;
    }

    [Fact]
    public void ListenersAnswerLastRegisteredFirst()
    {
        Listener("A");
        Listener("B");
        Listener("C");
        channel.Raise();
        Assert.Equal(new[] { "C", "B", "A" }, heard);
    }

    [Fact]
    public void AListenerLeavingDuringARaiseSkipsNobody()
    {
        Listener("A");
        // B leaves while A, which is called after it, is still waiting; A must not be skipped.
        Listener("B", self => self.Enabled = false);
        Listener("C");

        channel.Raise();
        Assert.Equal(new[] { "C", "B", "A" }, heard);

        heard.Clear();
        channel.Raise();
        Assert.Equal(new[] { "C", "A" }, heard);
    }

    [Fact]
    public void AListenerJoiningDuringARaiseWaitsForTheNextOne()
    {
        Listener("A", _ =>
        {
            // The count is 1 only in the first raise. In the second, Late answers before A, so the
            // count is 2 and no further listener is made.
            if (heard.Count == 1) Listener("Late");
        });
        channel.Raise();
        Assert.Equal(new[] { "A" }, heard);

        heard.Clear();
        channel.Raise();
        Assert.Equal(new[] { "Late", "A" }, heard);
    }

    [Fact]
    public void AResponseRemovingSeveralListenersDoesNotBreakTheRaise()
    {
        GameEventListener? a = null, b = null;
        a = Listener("A");
        b = Listener("B");
        // C registered last and so answers first. It removes A and B before their turn, and itself
        // as well, which leaves the raise with positions that no longer exist in the list.
        Listener("C", _ =>
        {
            channel.UnregisterListener(a!);
            channel.UnregisterListener(b!);
            channel.UnregisterListener(_);
        });

        channel.Raise();
        Assert.Equal(new[] { "C" }, heard);
        Assert.Empty(channel.eventListeners);
    }

    [Fact]
    public void RegistrationFollowsEnableAndIsNeverDoubled()
    {
        var a = Listener("A");
        // The listener is already registered through being enabled, so this second call must add
        // nothing.
        channel.RegisterListener(a);
        Assert.Single(channel.eventListeners);

        a.SceneObject.SetActive(false);
        Assert.Empty(channel.eventListeners);
        channel.UnregisterListener(a); // absent: harmless
        channel.Raise();
        Assert.Empty(heard);

        a.SceneObject.SetActive(true);
        channel.Raise();
        Assert.Equal(new[] { "A" }, heard);

        EngineObject.Destroy(a.SceneObject);
        // Runs a frame after the destroy call, by the end of which the listener must be off the
        // channel.
        host.Frame();
        Assert.Empty(channel.eventListeners);
    }

    [Fact]
    public void RaisingWithoutListenersDoesNothing()
    {
        channel.Raise();
        Assert.Empty(heard);
    }
}
