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
        Assert.Null(Resources.Load<SpriteAtlas>("SprA/icon_gold"));
        Assert.Equal(2, log.Of(LogLevel.Error).Count());
    }

    [Fact]
    public void A_stand_in_atlas_holds_one_steady_colour_sprite_per_name()
    {
        string[] names = ["icon_gold", "icon_gem", "icon_parts", "knight_10001"];
        var atlas = SpriteAtlas.StandIn("items", names);

        Assert.Equal(4, atlas.spriteCount);
        Assert.Null(atlas.GetSprite("icon_none"));
        var colours = names.Select(n => atlas.GetSprite(n)!.color).ToArray();
        Assert.Equal(names.Select(SpriteAtlas.StandInColor), colours);
        Assert.Equal(4, colours.Distinct().Count());
        Assert.All(colours, c => Assert.InRange(Math.Max(c.r, Math.Max(c.g, c.b)), 0.9f, 1f));
    }
}
