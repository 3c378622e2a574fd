/// <summary>One level's progress: its best star count and whether it can be played.</summary>
public class LevelInfo
{
    public int StarsCount;
    public bool IsAvailable;
}
