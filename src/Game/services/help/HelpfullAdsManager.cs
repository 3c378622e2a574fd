using Corvel.Framework;
using Engine;

namespace Game.GlobalComponent.HelpfulAds;

/// <summary>
/// Offers a help for a video in a tight spot, at most once per <see cref="HelpTimerLength"/>. The video
/// layer these offers play through is never ready in this game, so every offer answers false at once and
/// the callers go on with their own popups.
/// </summary>
public class HelpfullAdsManager : Behaviour
{
    public const string NotInitializedMessage = "HelpfullAdsManager is not initialized";

    private static HelpfullAdsManager? instance;

    static HelpfullAdsManager() => RuntimeResetHooks.Register(() => instance = null);

    public float HelpTimerLength = 60f;
    public HelpfulAds[] helps = Array.Empty<HelpfulAds>();
    public float lastHelpTime;
    private Action<bool>? lastCallback;
    private HelpfulAds? lastHelpfulAds;

    /// <summary>The scene's manager; without one the access is logged and answers none.</summary>
    public static HelpfullAdsManager? Instance
    {
        get
        {
            if (instance == null) Debug.Log(NotInitializedMessage);
            return instance;
        }
    }

    /// <summary>Whether a manager exists, asked without logging.</summary>
    public static bool Exists => instance != null;

    /// <summary>The cool-down has passed and a video is ready; no video layer is ever ready here.</summary>
    public bool IsReady => Time.ElapsedTime > lastHelpTime + HelpTimerLength && RewardReady();

    public override void Awake()
    {
        instance = this;
        helps = SceneObject.GetComponentsInChildren<HelpfulAds>(true);
        lastHelpTime = Time.ElapsedTime - HelpTimerLength;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OfferAssistance(HelpfullAdsType helpType, Action<bool>? helpCallback)
    {
        if (!IsReady)
        {
            helpCallback?.Invoke(false);
            return;
        }
        lastHelpfulAds = GetAdsByType(helpType) ?? throw new InvalidOperationException("HelpfullAds for " + helpType + " type not found!");
        lastCallback = helpCallback;
        UniversalYesNoPanel.Instance?.DisplayOffer(null, lastHelpfulAds.Message, () => SelectionChoosed(true), true, () => SelectionChoosed(false), false);
    }

    public HelpfulAds? GetAdsByType(HelpfullAdsType helpType)
    {
        foreach (var help in helps)
            if (help.HelpType() == helpType) return help;
        return null;
    }

    public void SelectionChoosed(bool accepted)
    {
        lastHelpTime = Time.ElapsedTime;
        // Accepting would play the video, which never finishes here: the answer is the same as declining.
        lastCallback?.Invoke(false);
    }

    private static bool RewardReady() => false;
}
