using Corvel.Framework;

/// <summary>Hub event: a skill's charge count changed (skill, new count).</summary>
public class SkillEvent : BaseEvent<SkillType, int>
{
}
