using System.Collections;
using Corvel.Framework;
using Engine;
using Engine.UI;

namespace Game.GlobalComponent;

/// <summary>
/// The HUD's feed of short coloured lines (money gained, ammunition, items, collectibles and the rest):
/// lines are queued, shown one at a time with a gap between them, at most a few on screen, each for a
/// lifetime. The texts are pooled copies of one sample.
/// </summary>
public class InGameLogManager : Behaviour
{
    public const string NotInitializedMessage = "InGameLogManager is not initialized";
    public const string UnexpectedMessageWarning = "InGameLogManager: Unexpected logic, skipping message: ";

    private static InGameLogManager? instance;

    static InGameLogManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>The text each line is a copy of.</summary>
    public Text? TextSample;

    /// <summary>Where the lines are placed.</summary>
    public Transform? InGameLogPanel;

    /// <summary>Where a line appears; the feed runs only while this is active in the hierarchy.</summary>
    public RectTransform? StartTextPosition;

    public int MaxMessageCount = 4;

    /// <summary>Least gap between showing two lines, in game seconds.</summary>
    public float StartedShowTime = 0.5f;

    /// <summary>How long a shown line stays, in game seconds.</summary>
    public float MessageLifeTime = 3f;

    private float lastMessageShowedTime;
    private readonly List<Text> messageStack = new();
    private readonly List<Text> showedMessage = new();
    private readonly Dictionary<Text, Coroutine> removals = new(ReferenceEqualityComparer.Instance);

    private static readonly Dictionary<MessageType, string> messagePresets = new()
    {
        [MessageType.Money] = "{0} money",
        [MessageType.HealthPack] = "+{0}HP",
        [MessageType.Item] = "{0}",
        [MessageType.Bullets] = "{0} ammo",
        [MessageType.QuestItem] = "{0}",
        [MessageType.QuestStart] = "'{0}' starting.",
        [MessageType.QuestFinished] = "'{0}' complete!",
        [MessageType.QuestFailed] = "'{0}' failed!",
        [MessageType.SitInCar] = "{0}",
        [MessageType.AddQuestTime] = "+{0} seconds",
        [MessageType.RadioName] = "{0}",
        [MessageType.Enegry] = "+{0} enegry",
        [MessageType.Experience] = "+{0} EXP",
        [MessageType.Gems] = "+{0} Gems",
        [MessageType.Collect] = "+{0}",
        [MessageType.NegativeMoney] = "{0} money",
    };

    private static readonly Dictionary<MessageType, Color> colorPresets = new()
    {
        [MessageType.Money] = new Color(0.8f, 1f, 0.8f),
        [MessageType.HealthPack] = new Color(1f, 0.8f, 0.8f),
        [MessageType.Item] = new Color(0.7f, 0.4f, 0.7f),
        [MessageType.Bullets] = new Color(0.8f, 0.8f, 0.8f),
        [MessageType.QuestItem] = new Color(0.8f, 0.8f, 1f),
        [MessageType.QuestStart] = new Color(1f, 1f, 0.8f),
        [MessageType.QuestFinished] = new Color(1f, 1f, 0.8f),
        [MessageType.QuestFailed] = new Color(1f, 0f, 0f),
        [MessageType.SitInCar] = new Color(1f, 0.8f, 0.1f),
        [MessageType.AddQuestTime] = new Color(1f, 0.5f, 0.5f),
        [MessageType.RadioName] = new Color(0f, 0.5f, 1f),
        [MessageType.Enegry] = new Color(1f, 0.5f, 1f),
        [MessageType.Experience] = new Color(0f, 0.8f, 0f),
        [MessageType.Gems] = new Color(1f, 1f, 1f),
        [MessageType.Collect] = new Color(1f, 1f, 1f),
        [MessageType.NegativeMoney] = new Color(1f, 0f, 0f),
    };

    /// <summary>The scene's feed; reading it in a scene without one is an error.</summary>
    public static InGameLogManager Instance => instance ?? throw new InvalidOperationException(NotInitializedMessage);

    public static bool InstanceExists => instance != null;

    /// <summary>The next queued line may be shown now.</summary>
    public bool LogFree => Time.ElapsedTime > lastMessageShowedTime + StartedShowTime;

    /// <summary>Lines waiting to be shown, oldest first.</summary>
    public IReadOnlyList<Text> Queued => messageStack;

    /// <summary>Lines on screen, oldest first.</summary>
    public IReadOnlyList<Text> Shown => showedMessage;

    /// <summary>The line a kind shows for a value.</summary>
    public static string Format(MessageType messageType, string specificString) =>
        messagePresets[messageType].Replace("{0}", specificString, StringComparison.Ordinal);

    public static Color ColorOf(MessageType messageType) => colorPresets[messageType];

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void RegisterNewMessage(MessageType messageType, string specificString)
    {
        if (TextSample == null) throw new InvalidOperationException("InGameLogManager: no text sample");
        var copy = PoolManager.Instance.GetFromPool(TextSample);
        if (InGameLogPanel != null)
        {
            if (copy.SceneObject.GetComponent<RectTransform>() is not null) copy.Transform.SetParent(InGameLogPanel, false);
            else copy.Transform.SetParent(InGameLogPanel);
        }
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.Value = Format(messageType, specificString);
        copy.Color = ColorOf(messageType);
        copy.SceneObject.SetActive(false);
        messageStack.Add(copy);
    }

    public override void Update()
    {
        if (StartTextPosition == null || !StartTextPosition.SceneObject.ActiveInHierarchy) return;
        if (messageStack.Count > 0 && LogFree)
        {
            var text = messageStack[0];
            if (text.SceneObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = StartTextPosition.AnchoredPosition;
            text.SceneObject.SetActive(true);
            messageStack.RemoveAt(0);
            showedMessage.Add(text);
            var routine = StartCoroutine(RemoveMessageFromLog(text, MessageLifeTime));
            if (removals.ContainsKey(text))
            {
                Debug.LogWarning(UnexpectedMessageWarning + text.Value);
            }
            else
            {
                removals[text] = routine;
                lastMessageShowedTime = Time.ElapsedTime;
            }
        }
        if (showedMessage.Count >= MaxMessageCount && showedMessage.Count > 0)
        {
            var oldest = showedMessage[0];
            if (removals.TryGetValue(oldest, out var routine)) StopCoroutine(routine);
            RemoveMessageImmediate(oldest);
        }
    }

    public IEnumerator RemoveMessageFromLog(Text text, float delay)
    {
        if (!showedMessage.Contains(text)) yield break;
        yield return new WaitForSeconds(delay);
        RemoveMessageImmediate(text);
    }

    public void RemoveMessageImmediate(Text text)
    {
        showedMessage.Remove(text);
        removals.Remove(text);
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(text.SceneObject);
    }
}
