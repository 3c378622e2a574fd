using Corvel.Framework;

/// <summary>The daily rewards: seven slots, slot 0 first, one of which opens each new day.</summary>
public class GameDailyRewardPrefs : BasePrefs
{
    public const int SlotCount = 7;

    public List<DailyRewardPrefs>? lstDailyRewardPrefs;

    /// <summary>A slot is waiting to be claimed.</summary>
    public bool HadReward() => lstDailyRewardPrefs != null && lstDailyRewardPrefs.Exists(s => s.CanClaim());

    public override void OnLoad()
    {
        lstDailyRewardPrefs ??= new List<DailyRewardPrefs>();
        lstDailyRewardPrefs.RemoveAll(s => s == null);
        while (lstDailyRewardPrefs.Count < SlotCount)
            lstDailyRewardPrefs.Add(new DailyRewardPrefs(ItemState.LOCKED, true));

        if (!DataManager.Instance.isNextDay)
            return;
        // An unclaimed reward blocks the next one; claimed slots are passed over.
        foreach (var slot in lstDailyRewardPrefs)
        {
            if (slot.Locked())
            {
                slot.SetCanClaim();
                return;
            }
            if (slot.CanClaim())
                return;
        }
    }
}
