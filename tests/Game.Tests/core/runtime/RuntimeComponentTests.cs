/*
 * Exercises small runtime components inside a running headless engine: the per-frame step counter,
 * the level reset button, the game manager lookup and the coroutine wait on a callback. Tests
 * build scene objects, advance frames through the host, and read the components' state between
 * frames. Many results depend on which frame is current, so the place of each Frame call is part
 * of what is tested.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.UI;
using Game.Tests.Core.Utils;

namespace Game.Tests.Core.Runtime;

public sealed class RuntimeComponentTests : EngineTest
{
    private sealed class StepCounter : Behaviour
    {
        public readonly OneFrameFixedUpdate Counter = new();
        public readonly List<(int Frame, bool Same, int Counts)> Seen = new();

        /// <summary>
        /// The counting call must come before FixedCounts is read, as it is what adds this step to
        /// the frame's total.
        /// </summary>
        public override void FixedUpdate()
        {
            bool same = Counter.IsSameFrameCountFrame();
            Seen.Add((Time.FrameCount, same, Counter.FixedCounts));
        }
    }

    [Fact]
    public void SameFrameCounterAnswersFalseThenTrueAndCounts()
    {
        var counter = new OneFrameFixedUpdate();
        host.Frame();
        // The count reads 1 even before the first counting call. That call answers false and
        // leaves it at 1; the next two answer true and raise it to 2 and 3.
        Assert.Equal(1, counter.FixedCounts);
        Assert.False(counter.IsSameFrameCountFrame());
        Assert.True(counter.IsSameFrameCountFrame());
        Assert.True(counter.IsSameFrameCountFrame());
        Assert.Equal(3, counter.FixedCounts);
        Assert.True(counter.IsSameFrame()); // a plain check does not count
        Assert.Equal(3, counter.FixedCounts);

        host.Frame();
        Assert.False(counter.IsSameFrame());
        // A new frame drops the old total of 3 without any counting call.
        Assert.Equal(1, counter.FixedCounts);
    }

    [Fact]
    public void PhysicsStepsLearnHowManyRanInTheirFrame()
    {
        host.FrameDelta = 0.05f; // two or three 0.02 s steps per frame
        var steps = new SceneObject("Steps").AddComponent<StepCounter>();
        host.RunFrames(4);

        foreach (var frame in steps.Seen.GroupBy(s => s.Frame))
        {
            var inFrame = frame.ToList();
            Assert.False(inFrame[0].Same);
            Assert.All(inFrame.Skip(1), s => Assert.True(s.Same));
            // A frame with three steps must have seen the counts 1, 2, 3.
            Assert.Equal(Enumerable.Range(1, inFrame.Count), inFrame.Select(s => s.Counts));
        }
        // Guards the loop above, which would also pass if nothing had been recorded or if frames
        // held a single step.
        Assert.Contains(steps.Seen.GroupBy(s => s.Frame), g => g.Count() >= 2);
    }

    [Fact]
    public void ClickingLevelResetReloadsTheActiveSceneInTheBackground()
    {
        int builds = 0;
        // The builder runs at every load of the scene, so the counter tells how often it was
        // loaded.
        SceneManager.Register("Arena", () =>
        {
            builds++;
            new SceneObject("Crate");
            var canvas = UiFactory.CreateCanvas("Canvas");
            UiFactory.CreateImage("Reset", canvas.Transform, Color.White, new Vector2(200, 100)).SceneObject.AddComponent<LevelReset>();
        });
        SceneManager.LoadScene("Arena");
        host.Frame();
        var crate = SceneObject.Find("Crate")!;
        // Renaming marks the old crate: a later find by the name "Crate" can succeed only if the
        // scene was built again.
        crate.Name = "Moved crate";

        // A player's click on the button's middle, through the interface's own pointer routing.
        Canvas.ForceUpdateCanvases();
        var centre = SceneObject.Find("Reset")!.GetComponent<RectTransform>()!.WorldRect.Center;
        Input.Device.MousePosition = new Vector2(centre.X, centre.Y);
        // Move, press and release get a frame apiece, because pointer routing sees the device
        // state once a frame.
        host.Frame();
        Input.Device.SetMouseButton(0, true);
        host.Frame();
        Input.Device.SetMouseButton(0, false);
        host.Frame();
        Assert.Equal(1, builds); // not in the click's frame: the load runs in the background
        Assert.True(host.RunUntil(() => builds == 2, 60));
        host.Frame();

        Assert.Equal("Arena", SceneManager.GetActiveScene().Name);
        Assert.True(crate == null);
        Assert.NotNull(SceneObject.Find("Crate"));
        // Exactly one button means that the reload replaced the old scene instead of adding to it.
        Assert.Single(SceneObject.FindAll("Reset"));
    }

    [Fact]
    public void GameManagerIsFoundInTheSceneAndKeepsItsSwitches()
    {
        Assert.Null(GameManager.Instance);
        var placed = new SceneObject("GameManager").AddComponent<GameManager>();
        placed.IsTransformersGame = true;
        placed.TransformationTypes = new[] { ControlsType.Car, ControlsType.Mech };
        // The null answer above is not remembered: a manager placed later is still found.
        Assert.Same(placed, GameManager.Instance);
        Assert.Equal(new[] { ControlsType.Car, ControlsType.Mech }, GameManager.Instance!.TransformationTypes);
        Assert.False(GameManager.ShowDebugs);
    }

    [Fact]
    public void CallbackWaitResumesTheRoutineOnceTheResultArrives()
    {
        Action<int>? complete = null;
        int calls = 0;
        // The constructor calls the given function at once and hands it the completion callback,
        // which the test keeps to fire later.
        var wait = new WaitForCallback<int>(cb => { calls++; complete = cb; });
        Assert.Equal(1, calls);
        Assert.True(wait.keepWaiting);
        Assert.True(wait.KeepWaiting);

        var runner = new SceneObject("Runner").AddComponent<HelperEngineTests.RoutineHost>();
        // Nullable, so that "not resumed yet" differs from a result of 0.
        int? got = null;
        runner.StartCoroutine(Await(wait, r => got = r));
        host.RunFrames(5);
        Assert.Null(got);

        // Completing ends the wait at once, and the next frame lets the routine go on and read the
        // result.
        complete!(42);
        Assert.False(wait.keepWaiting);
        Assert.False(wait.KeepWaiting);
        Assert.Equal(42, wait.Result);
        host.Frame();
        Assert.Equal(42, got);

        static System.Collections.IEnumerator Await(WaitForCallback<int> w, Action<int> then)
        {
            yield return w;
            then(w.Result);
        }
    }
}
