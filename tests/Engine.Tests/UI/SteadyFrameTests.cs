/*
 * Builds a busy scene from a laid-out HUD, a looping tween, an animated rig and a playing sound,
 * then checks that running frames allocates no managed memory on the test's thread. All setup
 * comes first and thirty warm-up frames follow, so one-time allocations fall outside the measured
 * span.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SteadyFrameTests : EngineTest
{
    [Fact]
    public void A_hud_with_layout_an_animated_rig_a_loop_tween_and_a_sound_allocates_nothing_per_frame()
    {
        var ui = new UiTestScene(Host);
        var bar = UiFactory.Create("Bar", ui.Canvas.Transform, new Vector2(600, 80));
        var row = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        for (int i = 0; i < 4; i++)
        {
            UiFactory.CreateButton("B" + i, bar.Transform, "Item " + i);
        }
        var label = UiFactory.CreateText("Score", ui.Canvas.Transform, "<b>Score</b> <color=#FFD000>120</color>", 28);
        label.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var spinner = UiFactory.CreateImage("Spin", ui.Canvas.Transform, Color.White, new Vector2(40, 40), Sprite.CircleShape);
        spinner.Transform.TweenLocalRotate(new Vector3(0, 0, 180), 1f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

        var clip = new AnimationClip("Walk", 1f, loop: true) { RootVelocity = new Vector3(0, 0, 1) };
        // 6.283 is about two pi, so the leg swings through one full sine in the one-second clip:
        // 30 degrees at t = 0.25 and back to about 0 at t = 1, where the loop joins without a
        // jump.
        clip.SetRotation("Leg", t => Mathx.Euler(new Vector3(30f * MathF.Sin(t * 6.283f), 0, 0)));
        clip.AddEvent(new AnimationEvent(0.5f, "NoSuchReceiverYet"));
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = new SceneObject("Rig");
        new SceneObject("Leg").Transform.SetParent(rig.Transform, false);
        var animator = rig.AddComponent<Animator>();
        animator.RuntimeAnimatorController = c;
        animator.FireEvents = false;

        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();
        speaker.Clip = AudioClip.Tone("hum", 100f, 1f);
        speaker.Loop = true;
        speaker.Play();

        Input.Device.MousePosition = new Vector2(640, 360);
        Host.RunFrames(30);
        // The counter covers the calling thread alone, so work done on other threads is not
        // measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Zero bytes would prove little if the UI had drawn nothing.
        Assert.True(UiDrawList.Ui.Count > 8);
    }
}
