using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>The main menu: it fades in from black when the scene starts.</summary>
public class GameMainMenu : Behaviour
{
    public Image? imgBGDark;
    public float durationFade = 1f;

    public override void Start()
    {
        var dark = imgBGDark;
        if (dark == null) return;
        dark.SceneObject.SetActive(true);
        dark.Color = dark.Color with { A = 1f };
        StartCoroutine(TweenRoutine.Run(durationFade, Ease.Linear, true, t => dark.Color = dark.Color with { A = 1f - t }, () => dark.SceneObject.SetActive(false)));
    }
}
