/*
 * Checks what InitUnit gives a knight (texture, base damage and skills) and how Fire sets its
 * speed, velocity, facing and state. The constructor prepares the battle and makes the CSV loader
 * read from a dictionary held by the test. A test that needs skill rows calls Ammo first, which
 * stores the table and then adds the KvData component, and only then calls InitUnit with an id
 * from that table.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Tests.Shared;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUnitMyBaseTests : GameStaticsTest
{
    private const string AmmoHeader =
        "id,Upgrade,Power,skill_type,skill_type_2,skill_value1,skill_value2,skill_value1_2,skill_value2_2,Color,Prefabs";

    private readonly Dictionary<string, string> tables = [];

    public KvUnitMyBaseTests()
    {
        KnightKit.Battle(host);
        // The lookup runs at each load, so a table may be stored after this line; a path that was
        // not stored gives null.
        JxCSVLoader.TextSource = path => tables.GetValueOrDefault(path);
    }

    private void Ammo(params string[] rows)
    {
        // The text has to be in the dictionary before KvData is added below, or a load at that
        // moment would find no rows.
        tables["Data/special"] = AmmoHeader + "\n" + string.Join("\n", rows);
        new GameObject("01.Global").AddComponent<KvData>();
    }

    [Fact]
    public void A_colour_id_past_the_texture_list_takes_the_last_texture()
    {
        var knight = KnightKit.Knight();
        var textures = Enumerable.Range(0, 4).Select(_ => new Texture2D(1, 1)).ToArray();
        knight.arrayKnightTexture = textures;

        // The third argument comes back as the base damage, 3. The fourth is the colour id: 7 is
        // past the four textures, so index 3 is used.
        knight.InitUnit(0, 0, 3, 7);

        Assert.Same(textures[3], knight.skMeshBody!.material.mainTexture);
        Assert.Equal(3, knight.GetBaseDamage());
    }

    [Fact]
    public void An_empty_texture_list_leaves_the_body_and_a_negative_id_takes_the_first()
    {
        var knight = KnightKit.Knight();
        var before = knight.skMeshBody!.material.mainTexture;
        knight.arrayKnightTexture = [];
        knight.InitUnit(0, 0, 1, 2);
        Assert.Same(before, knight.skMeshBody.material.mainTexture);

        var textures = new[] { new Texture2D(1, 1), new Texture2D(1, 1) };
        knight.arrayKnightTexture = textures;
        knight.InitUnit(0, 0, 1, -1);
        Assert.Same(textures[0], knight.skMeshBody.material.mainTexture);
    }

    [Fact]
    public void Skills_come_from_both_columns_and_a_type_named_twice_keeps_the_first_values()
    {
        // In the first row CLONE gets the pair 10001 and 0, and JUMP_OVER the pair 40 and 4. The
        // second row names one type twice, with 25 and 0 and then 90 and 9, and only 25 and 0 may
        // remain.
        Ammo("10010,0,1,5,6,10001,0,40,4,9,HERO_10",
             "10011,0,1,7,7,25,0,90,9,0,HERO_01");
        var knight = KnightKit.Knight("HERO_10");

        knight.InitUnit(10010, 0, 1, 9);
        Assert.True(knight.HaveSkill(KvUnitMyBase.SkillType.CLONE));
        Assert.Equal(10001, knight.GetSkillValue_1(KvUnitMyBase.SkillType.CLONE));
        Assert.Equal(4, knight.GetSkillValue_2(KvUnitMyBase.SkillType.JUMP_OVER));

        // The same knight is set up a second time, so the single skill found below also shows that
        // the skills of the first row are gone.
        knight.InitUnit(10011, 0, 1, 0);
        Assert.Single(knight.dicSkill);
        Assert.Equal(25, knight.GetSkillValue_1(KvUnitMyBase.SkillType.STUN));
        Assert.Equal(0, knight.GetSkillValue_2(KvUnitMyBase.SkillType.STUN));
    }

    [Fact]
    public void A_missing_skill_reads_int_max_and_a_missing_row_names_no_skill()
    {
        Ammo("101,0,1,0,0,0,0,0,0,0,KNIGHT_01");
        var knight = KnightKit.Knight();

        knight.InitUnit(101, 0, 1, 0);
        Assert.False(knight.HaveSkill(KvUnitMyBase.SkillType.CRITICAL));
        Assert.Equal(int.MaxValue, knight.GetSkillValue_1(KvUnitMyBase.SkillType.CRITICAL));
        Assert.Equal(int.MaxValue, knight.GetSkillValue_2(KvUnitMyBase.SkillType.CRITICAL));

        // The ship's own knights carry table id 0, which has no row.
        knight.InitUnit(0, 0, 1, 0);
        Assert.Empty(knight.dicSkill);
    }

    [Fact]
    public void Fire_flies_at_fire_speed_plus_the_ratio_along_the_given_way()
    {
        var knight = KnightKit.Knight();
        knight.fireSpeed = 5f;
        var way = Vector3.Normalize(new Vector3(1f, 0f, 1f));

        knight.Fire(way, 0.1f);

        // The second argument of Fire is a share added to fireSpeed: 5 × (1 + 0.1) = 5.5.
        Assert.Equal(5.5f, knight.GetSpeedCurrent(), 5);
        Assert.Equal(way * 5.5f, KnightKit.Velocity(knight));
        Assert.Equal(KvUnitMyBase.State.FIRE, knight.GetState());
        Assert.True(Vector3.Distance(way, knight.transform.forward) < 1e-5f);

        // A clone flies along the way it faces.
        var clone = KnightKit.Knight();
        clone.fireSpeed = 5f;
        clone.transform.rotation = EngineMath.LookRotation(Vector3.UnitX, Vector3.UnitY);
        clone.Fire(0.1f);
        Assert.True(Vector3.Distance(Vector3.UnitX * 5.5f, KnightKit.Velocity(clone)) < 1e-5f);
        Assert.Equal(KvUnitMyBase.State.FIRE, clone.GetState());
    }
}
