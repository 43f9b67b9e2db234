/*
 * Checks what a knight looks like once KnightKit has made it from a template: physics set-up,
 * colour and radius. The main theory takes its cases from KvKnightTemplates.Names, so a newly
 * listed template is tested without a change here.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvKnightTemplatesTests : GameStaticsTest
{
    public KvKnightTemplatesTests() => KnightKit.Battle(host);

    /// <summary>
    /// xUnit reads this static member without an instance, so it cannot rely on the battle set up
    /// by the constructor.
    /// </summary>
    public static TheoryData<string> Names() => [.. KvKnightTemplates.Names()];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_knight_is_a_bouncy_weightless_swept_sphere_of_the_knight_radius(string name)
    {
        var knight = KnightKit.Knight(name);
        var body = knight.GetComponent<Rigidbody>()!;
        var sphere = knight.GetComponent<SphereCollider>()!;

        Assert.False(body.useGravity);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, body.collisionDetectionMode);
        Assert.Equal(1f, sphere.radius);
        Assert.Equal(1f, sphere.sharedMaterial!.bounciness);
        Assert.Equal(KvKnightTemplates.FireSpeed, knight.fireSpeed);
        // The prefix alone decides this flag: HERO_08 must be special, KNIGHT_05 must not.
        Assert.Equal(name.StartsWith("HERO_", StringComparison.Ordinal), knight.special);
        Assert.Equal(KvBattleLayers.Unit, knight.gameObject.layer);
        Assert.Equal(KvUnitMyBase.State.READY, knight.GetState());
        Assert.NotNull(knight.skMeshBody);
    }

    [Fact]
    public void The_ships_knights_stay_white_whatever_the_colour_id_and_the_tables_knights_take_their_colour()
    {
        var ship = KnightKit.Knight("SHIP_BULLET_03");
        // The last argument is the colour id. The ship gets 4 and stays white, while the hero
        // below gets 7 and must show Palette[7].
        ship.InitUnit(0, 0, 1, 4);
        Assert.Equal(Engine.Graphics.Color.white, ship.skMeshBody!.material.mainTexture!.GetPixel(0, 0));

        var hero = KnightKit.Knight("HERO_08");
        hero.InitUnit(0, 0, 1, 7);
        Assert.Equal(KvKnightTemplates.Palette[7], hero.skMeshBody!.material.mainTexture!.GetPixel(0, 0));
    }

    [Fact]
    public void A_configured_knight_radius_sizes_the_sphere_when_the_knight_is_made()
    {
        // The config has to exist before the knight is made, because the radius is taken at that
        // moment; 1.5 replaces the 1 that the theory above expects.
        new GameObject("config").AddComponent<KvConfig>().unitRadius = 1.5f;
        var knight = KnightKit.Knight("KNIGHT_05");
        Assert.Equal(1.5f, knight.GetComponent<SphereCollider>()!.radius);
    }
}
