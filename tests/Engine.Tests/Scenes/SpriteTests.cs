using Engine.Graphics;
using Tests.Shared;

namespace Engine.Tests.Scenes;

[Tier(TestTier.Pure)]
public sealed class SpriteTests
{
    [Fact]
    public void Registered_sprites_and_atlases_load_by_path_and_unknown_ones_give_null_and_one_line()
    {
        var gold = Sprites.Register("SprA/icon_gold", Color.yellow);
        var atlas = SpriteAtlas.StandIn("items", ["icon_gem"]);
        Sprites.Register("SprA/items", atlas);
        using var log = new LogCapture();

        Assert.Same(gold, Resources.Load<Sprite>("SprA/icon_gold"));
        Assert.Equal(("icon_gold", Color.yellow), (gold.name, gold.color));
        Assert.Same(atlas, Resources.Load<SpriteAtlas>("SprA/items"));
        Assert.Empty(log.Lines);

        Assert.Null(Resources.Load<Sprite>("SprA/icon_none"));
        // The path is registered, but as a Sprite: asking for the wrong type counts as a miss and
        // logs its own line, which makes two with the unknown path above.
        Assert.Null(Resources.Load<SpriteAtlas>("SprA/icon_gold"));
        Assert.Equal(2, log.Of(LogLevel.Error).Count());
    }

    [Fact]
    public void A_stand_in_atlas_holds_one_steady_colour_sprite_per_name()
    {
        // The colours of these names in every run: a change of the name hash or the hue wheel shows here.
        (string Name, float R, float G, float B)[] expected =
        [
            ("icon_gold", 0.70f, 0.35f, 0.95f),
            ("icon_gem", 0.95f, 0.63f, 0.35f),
            ("icon_parts", 0.95f, 0.40f, 0.35f),
            ("knight_10001", 0.54f, 0.35f, 0.95f),
        ];
        var atlas = SpriteAtlas.StandIn("items", expected.Select(static e => e.Name).ToArray());

        Assert.Equal(4, atlas.spriteCount);
        Assert.Null(atlas.GetSprite("icon_none"));
        foreach (var (name, r, g, b) in expected)
        {
            var c = atlas.GetSprite(name)!.color;
            // The table is rounded to two decimals, and each channel must lie within 0.0001 of it.
            Assert.True(MathF.Abs(c.r - r) < 1e-4f && MathF.Abs(c.g - g) < 1e-4f && MathF.Abs(c.b - b) < 1e-4f, $"{name}: {c}");
        }
    }
}
