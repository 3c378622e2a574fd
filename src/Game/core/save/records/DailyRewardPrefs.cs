/// <summary>One slot of the daily rewards.</summary>
public class DailyRewardPrefs
{
    public ItemState itemState;

    /// <summary>The slot's reward was or will be an item.</summary>
    public bool isItem = true;

    public DailyRewardPrefs()
    {
    }

    public DailyRewardPrefs(ItemState itemState, bool isItem)
    {
        this.itemState = itemState;
        this.isItem = isItem;
    }

    public bool Locked() => itemState == ItemState.LOCKED;

    public bool CanClaim() => itemState == ItemState.CAN_CLAIM;

    public bool IsClaim() => itemState == ItemState.CLAIMED;

    public void Claim(bool isItem)
    {
        itemState = ItemState.CLAIMED;
        this.isItem = isItem;
    }

    public void SetCanClaim() => itemState = ItemState.CAN_CLAIM;
}
