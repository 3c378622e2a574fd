using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>One numbered level button: its stars when the level is open, not clickable while it is locked.</summary>
public class LevelButtonController : Behaviour
{
    public SceneObject[] Stars = Array.Empty<SceneObject>();
    public Text? LevelText;
    public Button? Button;
    public LevelSelected? _levelSelected;
    public int _level;
    public LevelInfo? _levelInfo;

    public void Init(LevelSelected levelSelected, LevelInfo levelInfo, int level)
    {
        _levelSelected = levelSelected;
        _levelInfo = levelInfo;
        _level = level;
        if (levelInfo.IsAvailable)
        {
            int count = Math.Min(levelInfo.StarsCount, Stars.Length);
            for (int i = 0; i < count; i++) Stars[i].SetActive(true);
        }
        else if (Button != null)
        {
            Button.Interactable = false;
        }
        if (LevelText != null) LevelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The button's click action.</summary>
    public void SelectLevel() => _levelSelected?.Invoke(_level);

    // The button's click wiring; made per copy so every copy calls its own level.
    public override void Start() => Button?.OnClick.AddListener(SelectLevel);
}
