namespace Game;

public partial class KvUnitMyBase
{
    /// <summary>One skill of a knight with its two table values at the owned level.</summary>
    public struct SkillData
    {
        public SkillType skillType;
        public int value1;
        public int value2;

        public SkillData(SkillType skillType, int value1, int value2)
        {
            this.skillType = skillType;
            this.value1 = value1;
            this.value2 = value2;
        }
    }
}
