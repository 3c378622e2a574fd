using Engine;
using Engine.Audio;

/// <summary>
/// A person's voice: by phrase type it says one of its lines with the phrase's chance, then keeps quiet
/// for a while, one line's length after a skipped line and two after a spoken one.
/// </summary>
public class TalkingObject : Behaviour
{
    public enum PhraseType
    {
        Greeting = 0,
        Alarm = 1,
        RunOut = 2,
        Attack = 3,
    }

    /// <summary>The lines of one phrase type and the chance that an attempt is spoken.</summary>
    [Serializable]
    public class Phrase
    {
        public PhraseType Type;
        public AudioClip?[] Clips = [];

        /// <summary>From 0 (never spoken) to 1 (always).</summary>
        public float ChanceToProc;
    }

    /// <summary>How many line lengths a spoken line keeps the person quiet.</summary>
    public const float SuccessfulPhraseCooldownCounter = 2f;

    public Phrase[] Phrases = [];
    public float nextAvaibleTalkTime;
    public AudioSource? audioSource;
    public BaseNPC? parentNPC;

    public override void Awake() => audioSource ??= GetComponent<AudioSource>();

    private BaseNPC? ParentNpc => parentNPC ??= GetComponentInParent<BaseNPC>(true);

    /// <summary>Whether the person is calm enough to greet: it is on a quiet controller, standing or walking.</summary>
    public bool IsGreetingAvaible => ParentNpc?.CurrentController is SimpleHumanoidController;

    public void TalkPhraseOfType(PhraseType type)
    {
        float now = Time.ElapsedTime;
        if (now < nextAvaibleTalkTime) return;
        Phrase? phrase = null;
        foreach (var p in Phrases)
        {
            if (p is not null && p.Type == type)
            {
                phrase = p;
                break;
            }
        }
        if (phrase is null || phrase.Clips.Length == 0) return;
        var clip = phrase.Clips[Rand.Range(0, phrase.Clips.Length)];
        if (clip is null) return;
        float length = clip.Length;
        if (phrase.ChanceToProc > 0f && Rand.Value <= phrase.ChanceToProc)
        {
            audioSource?.PlayOneShot(clip);
            length *= SuccessfulPhraseCooldownCounter;
        }
        nextAvaibleTalkTime = now + length;
    }
}
