/// <summary>The handler a level button calls with its level number.</summary>
public delegate void LevelSelected(int level);
