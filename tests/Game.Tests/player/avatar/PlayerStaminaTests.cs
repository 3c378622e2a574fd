using Corvel.Framework;
using Engine;
using Engine.Services;
using Game.Character;

namespace Game.Tests.Player.Avatar;

/// <summary>Stamina: what a second of each kind of effort costs, when it refills, and running dry into the offer.</summary>
public sealed class PlayerStaminaTests : EngineTest
{
    public const float Start = 50f;
    public const int StepsPerSecond = 50;

    /// <summary>Holds the inputs of a case for the avatar's stamina step, one call each physics step.</summary>
    private sealed class StaminaStepper : Behaviour
    {
        public Game.Character.Player? Player;
        public bool Sprint, Forward, JumpHeld, Swim;
        public int Steps;

        public override void FixedUpdate()
        {
            var p = Player!;
            p.inputs.sprint = Sprint;
            p.inputs.jump = JumpHeld;
            p.IsSwiming = Swim;
            p.animController!.forwardAmount = Forward ? 1f : 0f;
            p.ProceedStamina();
            Steps++;
        }
    }

    public static TheoryData<string, bool, bool, bool, bool, bool, float, float> Efforts => new()
    {
        // name, sprint, forward, jumped, jump held, swim → stamina after 1 s, seconds from letting go to the first refill
        { "standing", false, false, false, false, false, Start + 100f / 60f, 0.02f },
        { "sprinting forward", true, true, false, false, false, Start - 1f, 1.5f },
        // Sprint held without going forward costs nothing but still holds the refill back.
        { "sprint, not forward", true, false, false, false, false, Start, 0.02f },
        { "jump held", false, false, false, true, false, Start, 0.02f },
        { "swimming", false, false, false, false, true, Start - 1f, 0.02f },
        // A jump costs 7 at once and the refill waits 1.5 s from it.
        { "one jump", false, false, true, false, false, Start - 7f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Efforts))]
    public void A_second_of_effort_costs_its_rate_and_the_refill_waits_its_delay(string effort, bool sprint, bool forward, bool jumped, bool jumpHeld, bool swim, float after, float refillAfter)
    {
        var world = new AvatarWorld();
        var player = world.Player;
        player.Remote = true;
        var stamina = player.stats.stamina;
        Assert.Equal(100f, stamina.Max);
        stamina.Set(Start);
        player.StaminaRefillDelay = 0f;
        var stepper = new SceneObject("Stepper").AddComponent<StaminaStepper>();
        stepper.Player = player;
        stepper.Sprint = sprint;
        stepper.Forward = forward;
        stepper.JumpHeld = jumpHeld;
        stepper.Swim = swim;
        if (jumped) player.ChangeStaminaForJump();

        while (stepper.Steps < StepsPerSecond) Frames(1);
        Assert.True(Math.Abs(stamina.Current - after) < 0.01f, $"{effort}: {stamina.Current}, not {after}");

        stepper.Sprint = stepper.Forward = stepper.JumpHeld = stepper.Swim = false;
        float last = stamina.Current;
        int from = stepper.Steps;
        while (stamina.Current <= last && stepper.Steps - from < 200) Frames(1);
        float waited = (stepper.Steps - from) * Time.FixedDeltaTime;
        Assert.True(Math.Abs(waited - refillAfter) <= 0.021f, $"{effort}: refilled {waited} s after letting go, not {refillAfter}");
    }

    private static int OpenOffers() =>
        EngineObject.FindObjectsOfType<PopupAddStamina>().Count(p => p.SceneObject.ActiveInHierarchy);

    [Fact]
    public void Sprinting_dry_pauses_once_with_one_offer_and_declining_resumes_with_the_held_key_let_go()
    {
        var world = new AvatarWorld(keys: true);
        var player = world.Player;
        Frames(5);
        player.stats.stamina.Set(0.5f);

        Input.Device.SetKey(KeyCode.LeftShift, true);
        Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, OpenOffers());
        Frames(30);
        Assert.Equal(1, OpenOffers());

        PopupAddStamina.Instance!.Close();
        Assert.Equal(1f, Time.TimeScale);
        // The key is still down: the sprint stays let go, so the offer does not come back.
        Frames(30);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, OpenOffers());
        Assert.False(player.inputs.sprint);
        Assert.False(player.IsSprinting);
        Assert.True(player.stats.stamina.Current < 1f);

        // Letting go and pressing again is a new sprint, and still dry it asks again.
        Input.Device.SetKey(KeyCode.LeftShift, false);
        Frames(2);
        Input.Device.SetKey(KeyCode.LeftShift, true);
        Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, OpenOffers());
    }

    [Fact]
    public void Watching_the_offered_video_to_its_end_fills_stamina_and_resumes()
    {
        var world = new AvatarWorld(keys: true);
        var player = world.Player;
        var ads = PlatformServices.MediationAds;
        ads.Load(AdFormat.Rewarded, MaxKeys.rewardedID);
        for (int i = 0; i < 200 && !ads.IsReady(AdFormat.Rewarded, MaxKeys.rewardedID); i++) Frames(1);
        player.stats.stamina.Set(0.5f);

        Input.Device.SetKey(KeyCode.LeftShift, true);
        Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        PopupAddStamina.Instance!.Watch();
        host.RunSeconds(1.5f);
        PlatformServices.Overlay.Close();
        Frames(1);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(player.stats.stamina.Max, player.stats.stamina.Current);
        Assert.Equal(0, OpenOffers());
    }
}
