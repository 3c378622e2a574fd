using System.Collections;
using System.Globalization;
using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>A scene load behind a progress panel: a short wait, then the background load with the bar and percentage.</summary>
public class AsyncSceneLoader : Behaviour
{
    public const float StartDelay = 0.5f;

    public Image? m_Slider;
    public Text? txtProgress;
    public SceneObject? m_Panel;
    public float progress;

    public void LoadScene(string scene)
    {
        progress = 0f;
        if (m_Panel != null) m_Panel.SetActive(true);
        StartCoroutine(Loading(scene));
    }

    private IEnumerator Loading(string scene)
    {
        yield return Helper.Wait(StartDelay);
        var op = SceneManager.LoadSceneAsync(scene);
        op.AllowSceneActivation = true;
        while (true)
        {
            yield return null;
            if (op.IsDone)
            {
                if (m_Panel != null) m_Panel.SetActive(false);
                yield break;
            }
            progress = op.Progress;
        }
    }

    public override void Update()
    {
        float shown = progress + 0.1f;
        if (m_Slider != null) m_Slider.FillAmount = shown;
        if (txtProgress != null) txtProgress.Value = ProgressText(progress);
    }

    /// <summary>The label for a load progress: (progress + 0.1) as a whole percentage, halves to even.</summary>
    public static string ProgressText(float progress) =>
        string.Format(CultureInfo.InvariantCulture, StringKeys.percent, Math.Round(((decimal)progress + 0.1m) * 100m, MidpointRounding.ToEven));
}
