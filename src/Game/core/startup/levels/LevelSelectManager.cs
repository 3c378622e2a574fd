/*
 * Builds the numbered level buttons when the panel wakes and turns a click on one into a scene
 * change. Every button gets SelectLevel as its handler; it stores the chosen number in
 * MApplication, which outlives the menu scene, and schedules LoadLevel.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>The level panel: builds one button per level and starts the chosen level.</summary>
public class LevelSelectManager : Behaviour
{
    public const float LoadDelay = 0.5f;
    public const string Placement = "select_level";

    public MenuPanelManager? MenuPanelManager;
    public Animator? LoadingPanel;
    public LevelButtonController? LevelButtonPrefab;
    public int LevelsCount;

    public override void Awake()
    {
        // A level never stored reads as locked, so level 1 is opened and saved before the loop
        // below reads the records. Its star count is written back as it was read.
        var first = LevelsProfile.GetLevelInfo(1);
        if (!first.IsAvailable)
        {
            first.IsAvailable = true;
            LevelsProfile.SetLevelInfo(1, first);
        }
        if (LevelButtonPrefab == null) return;
        for (int level = 1; level <= LevelsCount; level++)
        {
            var button = Instantiate(LevelButtonPrefab);
            button.Transform.SetParent(Transform, true);
            button.Transform.LocalScale = Vector3.One;
            button.Init(SelectLevel, LevelsProfile.GetLevelInfo(level), level);
            button.SceneObject.SetActive(true);
        }
    }

    public void SelectLevel(int level)
    {
        if (GameManager.ShowDebugs) Debug.Log("Selected level = " + level);
        MApplication.CurrentLevel = level;
        if (LoadingPanel != null) MenuPanelManager?.OpenPanel(LoadingPanel);
        Manager.Instance.ShowInterstitialAdDefault(MaxKeys.interstitialID, Placement, null);
        // The method is found by its name, and the wait runs in scaled time, so at time scale 0
        // the load does not come.
        Invoke(nameof(LoadLevel), LoadDelay);
    }

    /// <summary>The delayed part of a selection: the gameplay scene replaces the menu.</summary>
    public void LoadLevel() => SceneManager.LoadScene(Constants.Scenes.GameMode.ToString());
}
