using Corvel.Framework;
using Engine;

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
        if (lstDailyRewardPrefs.RemoveAll(s => s == null) > 0)
            Debug.LogWarning("GameDailyRewardPrefs: empty entries in the saved \"lstDailyRewardPrefs\" were dropped");
        if (lstDailyRewardPrefs.Count > SlotCount)
        {
            // The week has seven rewards; slots past them could never be shown or claimed.
            Debug.LogWarning($"GameDailyRewardPrefs: the saved \"lstDailyRewardPrefs\" holds {lstDailyRewardPrefs.Count} slots; only the first {SlotCount} are kept");
            lstDailyRewardPrefs.RemoveRange(SlotCount, lstDailyRewardPrefs.Count - SlotCount);
        }
        for (int i = 0; i < lstDailyRewardPrefs.Count; i++)
        {
            var slot = lstDailyRewardPrefs[i];
            if (Enum.IsDefined(slot.itemState))
                continue;
            // Locked lets the daily walk open the slot again in its turn, so no reward is lost for good.
            Debug.LogWarning($"GameDailyRewardPrefs: slot {i} has the unknown \"itemState\" {(int)slot.itemState}; it is locked");
            slot.itemState = ItemState.LOCKED;
        }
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
