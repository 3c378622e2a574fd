using Corvel.Framework;
using Engine;
using Engine.Audio;
using Game.GlobalComponent;

/// <summary>
/// The car radio. It plays while the player drives a vehicle that has one: a station picked at random,
/// whose name the feed shows. For now the stations are names with an optional clip each; the radio panel
/// and its station switch come with the HUD's radio.
/// </summary>
public class RadioManager : Behaviour
{
    private static RadioManager? registered;

    static RadioManager() => RuntimeResetHooks.Register(() => registered = null);

    /// <summary>Shown while the radio plays.</summary>
    public SceneObject? RadioPanel;

    /// <summary>Where the station plays.</summary>
    public AudioSource? audioSource;

    /// <summary>The radio plays.</summary>
    public bool isPlay;

    /// <summary>Set where the radio must stay silent (a cutscene, a mission).</summary>
    public bool isBlocked;

    public string[] StationNames = { "Skyline FM", "Harbour Beats", "Night Drive" };
    public AudioClip?[] StationClips = Array.Empty<AudioClip?>();

    private readonly System.Random random = new();

    public static RadioManager? Instance
    {
        get
        {
            if (registered == null) registered = FindObjectOfType<RadioManager>();
            return registered;
        }
    }

    public override void Awake()
    {
        if (registered == null) registered = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(registered, this)) registered = null;
    }

    public void EnableRadio()
    {
        if (isBlocked || StationNames.Length == 0) return;
        RadioPanel?.SetActive(true);
        int station = random.Next(StationNames.Length);
        if (InGameLogManager.InstanceExists) InGameLogManager.Instance.RegisterNewMessage(MessageType.RadioName, StationNames[station]);
        isPlay = true;
        if (audioSource != null && station < StationClips.Length && StationClips[station] is { } clip)
        {
            audioSource.Clip = clip;
            audioSource.Loop = true;
            audioSource.Play();
        }
    }

    public void DisableRadio()
    {
        if (!isPlay) return;
        isPlay = false;
        RadioPanel?.SetActive(false);
        audioSource?.Stop();
    }
}
