using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.PickUps;

/// <summary>An item a quest task asks for; taking it tells the quest hub.</summary>
public class QuestPickUp : PickUp
{
    public const float QuestItemSpawnY = 1.0f;

    public QwestPickupType type;

    /// <summary>The task the item counts for.</summary>
    public BaseTask? RelatedTask;

    public override void TakePickUp()
    {
        Feed(MessageType.QuestItem, type.ToString());
        GameEventManager.Instance?.Event.PickedQwestItemEvent(Transform.Position, type, RelatedTask);
        base.TakePickUp();
    }

    public override void DeInit()
    {
        RelatedTask = null;
        base.DeInit();
    }
}
