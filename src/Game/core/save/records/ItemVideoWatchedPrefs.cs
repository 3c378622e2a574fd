/// <summary>Rewarded videos watched toward one shop item.</summary>
public class ItemVideoWatchedPrefs
{
    public int id;
    public int number;

    public ItemVideoWatchedPrefs()
    {
    }

    public ItemVideoWatchedPrefs(int id, int number)
    {
        this.id = id;
        this.number = number;
    }
}
