/// <summary>
/// Names the skills that SkillEvent carries as its first argument.
/// </summary>
public enum SkillType
{
    Skill_1_FireBall = 0,
    Skill_2_Lightning = 1,
}
