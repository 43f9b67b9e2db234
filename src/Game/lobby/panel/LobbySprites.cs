using System.Globalization;
using Engine.Graphics;
using RwSocket;

namespace Game;

/// <summary>
/// The names of the panel's pictures in the game's art atlas (the pool's): stars of levels 1 to 10, the skill
/// kinds, the cannon pictures, the weapon tab's upgrade kinds, and the icons the hero and cannon-ball tables name.
/// </summary>
public static class LobbySprites
{
    /// <summary>The highest star sprite: a hero's or a star group's level never goes above it.</summary>
    public const int TopStar = 10;

    public const int SkillKinds = 9;

    /// <summary>The atlas sprite of that name, or null when there is none (a missing name stays missing).</summary>
    public static Sprite? Take(string? name) =>
        string.IsNullOrEmpty(name) || JxObjectPool.Static is not { } pool ? null : pool.TakeSprite(name);

    public static string Star(int level) => "star" + level.ToString(CultureInfo.InvariantCulture);

    public static string Skill(int kind) => string.Format(CultureInfo.InvariantCulture, "skill_{0:00}", kind);

    public static string Cannon(int level) => string.Format(CultureInfo.InvariantCulture, "cannon_pop_{0:D2}", level);

    public static string Upgrade(ShipUpgradeType type) => "upgrade_" + type.ToString();
}
