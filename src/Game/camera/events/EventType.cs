namespace Game.Character.Events;

/// <summary>What a camera event volume does when the tracked object enters it.</summary>
public enum EventType
{
    Effect = 0,
    ConfigParam = 1,
    ConfigMode = 2,
    LookAt = 3,
    CustomMessage = 4,
}
