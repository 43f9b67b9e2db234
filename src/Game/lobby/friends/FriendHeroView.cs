using Engine.UI;

namespace Game;

/// <summary>How the friend windows show a hero or knight: its icon from the pool's atlas, its power and its name.</summary>
internal static class FriendHeroView
{
    public const int HeroType = 100;
    public const int KnightType = 90;

    public static KvData? Data => KvData.Static;

    public static string? HeroIcon(int heroId) => Data?.GetSpecial().GetIcon(heroId);

    public static string? KnightIcon(int knightId) => Data?.GetWeapon().GetIcon(knightId);

    public static string HeroName(int heroId) => Name(Data?.GetSpecial().GetName(heroId) ?? 0);

    public static string KnightName(int knightId) => Name(Data?.GetWeapon().GetName(knightId) ?? 0);

    public static int Power(int powerId, int level) => Data?.GetAmmo().GetPower(powerId, level) ?? 0;

    /// <summary>The icon's sprite when the atlas has it; the image keeps its stand-in colour otherwise.</summary>
    public static void SetIcon(Image? image, string? icon)
    {
        if (image is null)
        {
            return;
        }

        image.sprite = string.IsNullOrEmpty(icon) ? null : JxObjectPool.Static?.TakeSprite(icon);
        image.gameObject.SetActive(true);
    }

    public static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private static string Name(int stringId) => stringId > 0 ? Data?.GetString(stringId) ?? "" : "";
}
