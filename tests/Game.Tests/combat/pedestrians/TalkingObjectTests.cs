/*
 * Checks how a talking person chooses a phrase, rolls its chance and then keeps quiet. Talker
 * builds one with three phrases, and the tests call TalkPhraseOfType and look at whether the
 * source plays and at nextAvaibleTalkTime. That time is the gate between calls: until it has
 * passed, a request changes nothing.
 */
using Engine;
using Engine.Audio;
using Game.Tests.Core;

namespace Game.Tests.Combat.Pedestrians;

public sealed class TalkingObjectTests : EngineTest
{
    /// <summary>
    /// With 0.8 s, a spoken greeting keeps the person quiet for 1.6 s and a failed roll for 0.8 s.
    /// </summary>
    private static readonly AudioClip Hello = AudioClip.Tone("Hello", 440f, 0.8f);

    private static TalkingObject Talker(float chance, params AudioClip?[] clips)
    {
        var obj = new SceneObject("Talker");
        // The source is not handed to the talker, which finds it on its own object.
        obj.AddComponent<AudioSource>().PlayOnAwake = false;
        var talker = obj.AddComponent<TalkingObject>();
        // Two phrases share the Greeting type, and the first in the list is the one used. The 5 s
        // "Never" must not play even when the first has no line to say.
        talker.Phrases = new[]
        {
            new TalkingObject.Phrase { Type = TalkingObject.PhraseType.Alarm, Clips = new AudioClip?[] { AudioClip.Tone("Help", 300f, 3f) }, ChanceToProc = 1f },
            new TalkingObject.Phrase { Type = TalkingObject.PhraseType.Greeting, Clips = clips, ChanceToProc = chance },
            new TalkingObject.Phrase { Type = TalkingObject.PhraseType.Greeting, Clips = new AudioClip?[] { AudioClip.Tone("Never", 200f, 5f) }, ChanceToProc = 1f },
        };
        return talker;
    }

    [Theory]
    [InlineData(0f, 0.0, false, 1f)]   // never spoken, even on the lowest roll; quiet for one line's length
    [InlineData(1f, 1.0, true, 2f)]    // always spoken, even on the highest roll; quiet for two lengths
    [InlineData(0.5f, 0.5, true, 2f)]  // a roll at the chance speaks
    [InlineData(0.5f, 0.6, false, 1f)]
    public void A_phrase_is_spoken_with_its_chance_and_keeps_the_person_quiet_after(float chance, double roll, bool spoken, float lengths)
    {
        var talker = Talker(chance, Hello);
        Frames(3);
        // Read after a few frames, so that the expected time has to be counted from the moment of
        // the call and not from zero.
        float now = Time.ElapsedTime;
        Rand.Source = new ScriptedRandom().Doubles(roll);

        talker.TalkPhraseOfType(TalkingObject.PhraseType.Greeting);

        Assert.Equal(spoken, talker.audioSource!.IsPlaying);
        Assert.Equal(now + lengths * Hello.Length, talker.nextAvaibleTalkTime, 4);
    }

    [Fact]
    public void While_quiet_nothing_is_tried_and_after_it_the_next_line_comes()
    {
        var talker = Talker(1f, Hello);
        talker.TalkPhraseOfType(TalkingObject.PhraseType.Greeting);
        float until = talker.nextAvaibleTalkTime;
        // Stopped by hand, so that a playing source later on can only mean a new line was started.
        talker.audioSource!.Stop();

        Frames(60);
        talker.TalkPhraseOfType(TalkingObject.PhraseType.Alarm);
        Assert.False(talker.audioSource.IsPlaying);
        Assert.Equal(until, talker.nextAvaibleTalkTime);

        // The two runs make 110 frames, about 1.83 s, which is past the 1.6 s of quiet. The 3 s
        // alarm then sets 6 s more.
        Frames(50);
        talker.TalkPhraseOfType(TalkingObject.PhraseType.Alarm);
        Assert.True(talker.audioSource.IsPlaying);
        Assert.Equal(Time.ElapsedTime + 6f, talker.nextAvaibleTalkTime, 4);
    }

    public static TheoryData<string, AudioClip?[]> Silent => new()
    {
        { "no lines", System.Array.Empty<AudioClip?>() },
        { "a missing line", new AudioClip?[] { null } },
    };

    [Theory]
    [MemberData(nameof(Silent))]
    public void A_phrase_without_a_line_says_nothing_and_blocks_nothing(string name, AudioClip?[] clips)
    {
        // The greeting has no usable clip, and RunOut has no phrase in the list at all. Both leave
        // the time at 0, unlike a failed roll, which still costs one length of quiet.
        var talker = Talker(1f, clips);

        talker.TalkPhraseOfType(TalkingObject.PhraseType.Greeting);
        talker.TalkPhraseOfType(TalkingObject.PhraseType.RunOut);

        Assert.False(talker.audioSource!.IsPlaying, name);
        Assert.Equal(0f, talker.nextAvaibleTalkTime);
    }
}
