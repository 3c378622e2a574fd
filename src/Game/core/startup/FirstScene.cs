using System.Collections;
using Corvel.Framework;
using Engine;

/// <summary>
/// The boot scene's controller: loads "Menu" in the background with activation held, shows the
/// first-loading popup, gives an app-open ad three chances, and lets the menu take over when the
/// popup's timeline ends or, earlier, when an app-open ad is closed.
/// </summary>
public class FirstScene : Behaviour
{
    public const float FirstWait = 1f;
    public const float TryInterval = 2.3f;
    public const int Tries = 3;

    /// <summary>The held background load of the menu scene.</summary>
    public AsyncOperation? async;

    private bool subscribed;

    public override void OnEnable()
    {
        AppOpenAdManager.Instance.OnAppOpenAdsClosed += OnAppOpenAdsClosed;
        subscribed = true;
    }

    public override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        AppOpenAdManager.Instance.OnAppOpenAdsClosed -= OnAppOpenAdsClosed;
    }

    public override void Start() => StartCoroutine(Boot());

    private IEnumerator Boot()
    {
        yield return Helper.Wait(FirstWait);
        Application.TargetFrameRate = 60;
        async = SceneManager.LoadSceneAsync(SceneKeys.Menu);
        async.AllowSceneActivation = false;
        PopupFirstLoading.Show(OnPopupClosed);
        for (int i = 0; i < Tries; i++)
        {
            yield return Helper.Wait(TryInterval);
            AppOpenAdManager.Instance.ShowAdIfAvailable(() => FirebaseManager.Instance.LogEvent_OpenAdsShow_start());
        }
    }

    private void OnPopupClosed()
    {
        if (async is not null) async.AllowSceneActivation = true;
        MaxAdsManager.Instance.ShowBanner(MaxKeys.bannerID);
        AppOpenAdManager.Instance.SetActiveForeground();
    }

    private void OnAppOpenAdsClosed()
    {
        Unsubscribe();
        void Finish()
        {
            MaxAdsManager.Instance.ShowBanner(MaxKeys.bannerID);
            if (async is not null) async.AllowSceneActivation = true;
            AppOpenAdManager.Instance.SetActiveForeground();
        }
        var popup = PopupFirstLoading.Instance;
        if (popup != null) popup.ExcuteSceneTransition(Finish);
        else Finish();
    }
}
