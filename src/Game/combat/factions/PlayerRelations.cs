/// <summary>The player's standing toward one faction: a value whose thresholds decide the relation.</summary>
[Serializable]
public class PlayerRelations
{
    public const float HostileRelationsTreshold = -10f;
    public const float FriendlyRelationsTreshold = 10f;

    /// <summary>Standing units per wanted star.</summary>
    public const float OneStarWeight = 2f;

    public Faction NpcFaction;

    /// <summary>The standing; not clamped, so crimes and rewards may carry it past either threshold.</summary>
    public float RelationValue;

    public PlayerRelations()
    {
    }

    public PlayerRelations(Faction faction, float value)
    {
        NpcFaction = faction;
        RelationValue = value;
    }

    /// <summary>
    /// Hostile at or below −10, Friendly at or above 10, Neutral between. Setting it puts the value on the
    /// relation's mark (−10, 0, 10); a number outside the three relations is ignored.
    /// </summary>
    public Relations CurrentRelations
    {
        get
        {
            if (RelationValue <= HostileRelationsTreshold) return Relations.Hostile;
            if (RelationValue >= FriendlyRelationsTreshold) return Relations.Friendly;
            return Relations.Neutral;
        }
        set
        {
            switch (value)
            {
                case Relations.Friendly:
                    RelationValue = FriendlyRelationsTreshold;
                    break;
                case Relations.Neutral:
                    RelationValue = 0f;
                    break;
                case Relations.Hostile:
                    RelationValue = HostileRelationsTreshold;
                    break;
            }
        }
    }

    public void ChangeRelationValue(float value) => RelationValue += value;

    public PlayerRelations Copy() => new(NpcFaction, RelationValue);
}
