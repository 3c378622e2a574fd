using Engine;
using Engine.Tweening;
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
        dark.TweenFade(0f, durationFade).SetUpdate(true).OnComplete(() => dark.SceneObject.SetActive(false));
    }
}
