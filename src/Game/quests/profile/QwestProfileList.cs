namespace Game.GlobalComponent.Qwest;

/// <summary>Profile keys of the quest progress, named by the members.</summary>
public enum QwestProfileList
{
    QwestStatus = 0,
    QwestArrow = 1,
}
