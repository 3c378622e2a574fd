namespace Game.Character;

/// <summary>The player's integer values; "&lt;name&gt;PlayerInfo" is each one's profile key.</summary>
public enum PlayerInfoType
{
    Money = 0,
    Gems = 1,
    Experience = 2,
    LvL = 3,
    VipLvL = 4,
    UpgradePoints = 5,
    AllReceivedGems = 6,
    TotalReceivedMoney = 7,
    TotalSpentMoney = 8,
    TotalTimeInGame = 9,
}
