using Engine;

/// <summary>The reachability test and the offline panel.</summary>
public class CheckInternet : Behaviour
{
    public SceneObject? Another;
    public SceneObject? Propertys;
    public SceneObject? InternetConnectionPanel;

    /// <summary>True when the device has no network: true means offline, as its callers expect.</summary>
    public static bool CheckInternetConnection() => Application.InternetReachability == NetworkReachability.NotReachable;

    public void ConnectInternet()
    {
        if (!CheckInternetConnection())
        {
            Another?.SetActive(false);
            Propertys?.SetActive(true);
            // The offline panel goes away once the connection is back.
            InternetConnectionPanel?.SetActive(false);
            return;
        }
        Another?.SetActive(true);
        Propertys?.SetActive(false);
        InternetConnectionPanel?.SetActive(true);
    }
}
