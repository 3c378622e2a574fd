using System.Numerics;

namespace Game.GlobalComponent.Qwest;

/// <summary>What the quest tasks and achievements hear of the game.</summary>
public interface IEvent
{
    /// <summary>Any damageable entity died; the killer is its last hitter, when there was one.</summary>
    void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer);
}
