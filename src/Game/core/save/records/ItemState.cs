/// <summary>State of one daily-reward slot.</summary>
public enum ItemState
{
    LOCKED = 0,
    CAN_CLAIM = 1,
    CLAIMED = 2,
}
