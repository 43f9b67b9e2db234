using System.Globalization;
using Engine.Graphics;

namespace Game;

/// <summary>
/// The panel's icons from the pool's sprite atlas. Until there is art, the atlas gets a stand-in sprite for
/// each name the cards, slots and cannon popups ask for: stars of levels 1 to 10, the skill kinds, the cannon
/// pictures and the icons of the hero and cannon-ball tables.
/// </summary>
public static class LobbySprites
{
    /// <summary>The highest star sprite: a hero's or a star group's level never goes above it.</summary>
    public const int TopStar = 10;

    public const int SkillKinds = 9;

    /// <summary>The atlas sprite of that name, or null when there is none (a missing name stays missing).</summary>
    public static Sprite? Take(string? name)
    {
        if (string.IsNullOrEmpty(name) || JxObjectPool.Static is not { } pool)
        {
            return null;
        }

        if (pool.spriteAtlas?.GetSprite(Star(1)) is null)
        {
            AddStandIns(pool);
        }

        return pool.TakeSprite(name);
    }

    public static string Star(int level) => "star" + level.ToString(CultureInfo.InvariantCulture);

    public static string Skill(int kind) => string.Format(CultureInfo.InvariantCulture, "skill_{0:00}", kind);

    private static void AddStandIns(JxObjectPool pool)
    {
        var names = new List<string>();
        for (var n = 1; n <= TopStar; n++)
        {
            names.Add(Star(n));
        }

        for (var k = 1; k <= SkillKinds; k++)
        {
            names.Add(Skill(k));
        }

        for (var level = 1; level <= Popup_CannonUpgrade.TopLevel; level++)
        {
            names.Add(string.Format(CultureInfo.InvariantCulture, "cannon_pop_{0:D2}", level));
        }

        if (KvData.Static is { } data)
        {
            var special = data.GetSpecial();
            names.AddRange(special.GetKeys().Select(special.GetIcon).OfType<string>());
            for (var kind = 0; kind < KvCSVParserSecondWeapon.TypeCount; kind++)
            {
                if (data.GetSecondWeaponShot(kind) is { } shots)
                {
                    names.AddRange(shots.GetKeys().Select(shots.GetIcon).OfType<string>());
                }
            }
        }

        var atlas = pool.spriteAtlas ??= new SpriteAtlas("Lobby");
        foreach (var name in names.Where(n => atlas.GetSprite(n) is null))
        {
            atlas.Add(new Sprite(name, SpriteAtlas.StandInColor(name)));
        }
    }
}
