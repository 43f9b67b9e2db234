/*
 * Holds the values of one stage row: Build fills a record from the table's cells, Validate then
 * corrects two of them, and the readers look it up by stage number. ReadRecord copies some records
 * for the challenge table.
 */
namespace Game;

public partial class KvCSVParserStage
{
    /// <summary>One stage: one row of blocks. Missing cells read -1 (numbers) or null (texts).</summary>
    public class Data
    {
        /// <summary>
        /// Key of the record in its dictionary; a challenge copy gets a running number from 1
        /// instead of its table number.
        /// </summary>
        public int level;
        public int theme;
        /// <summary>
        /// Validate turns unknown numbers into NORMAL, so 3 (END) becomes 0, while -1 stays.
        /// </summary>
        public int type;
        /// <summary>
        /// Capped at 9 by Validate: 12 becomes 9, but -1 passes through.
        /// </summary>
        public int startSpawnCount;
        public int mob_id;
        public int normal_min;
        public int normal_max;
        public int normalHp;
        public int boss_id;
        public int boss_level;
        public string? boss_image;
        public int bossmini_id;
        public int bossmini_level;
        public int jump_gold;
        public string? add_Knights_Prefab;
        public int addKnightSpawnPercent;
        public int addKnightSpecialSpawnPercent;
        public int addKnightHp;
        public int waveNo;
        public int atkLimit;
        public float lineDuration;
        public int waveReward;
        public int bombCount;
        public string? bombPrefab;

        public Data()
        {
        }

        /// <summary>
        /// A field left out here would read 0 or null in challenge mode only.
        /// </summary>
        public Data(Data other)
        {
            ArgumentNullException.ThrowIfNull(other);
            level = other.level;
            theme = other.theme;
            type = other.type;
            startSpawnCount = other.startSpawnCount;
            mob_id = other.mob_id;
            normal_min = other.normal_min;
            normal_max = other.normal_max;
            normalHp = other.normalHp;
            boss_id = other.boss_id;
            boss_level = other.boss_level;
            boss_image = other.boss_image;
            bossmini_id = other.bossmini_id;
            bossmini_level = other.bossmini_level;
            jump_gold = other.jump_gold;
            add_Knights_Prefab = other.add_Knights_Prefab;
            addKnightSpawnPercent = other.addKnightSpawnPercent;
            addKnightSpecialSpawnPercent = other.addKnightSpecialSpawnPercent;
            addKnightHp = other.addKnightHp;
            // Keeps the normal-mode wave, though the challenge table lists its stages under wave
            // 1.
            waveNo = other.waveNo;
            atkLimit = other.atkLimit;
            lineDuration = other.lineDuration;
            waveReward = other.waveReward;
            bombCount = other.bombCount;
            bombPrefab = other.bombPrefab;
        }
    }
}
