/*
 * Fills the ability panel for one hero from the ammo, special and text tables. A single call to
 * ON_CLICK_KNIGHT_SPECIAL_DETAIL rewrites every part of the panel, using the level the player's
 * inventory gives for that hero. Optional parts, such as the second skill, the star image and the
 * power gain, are switched on or off each time, so nothing remains from the hero shown before.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The hero ability panel: the hero's name, level, power and one or two skill texts at its level.</summary>
public class FriendMyHeroAbilityDesc : Behaviour
{
    /// <summary>Where the skill block sits with one skill text, so it stays centred without the second.</summary>
    public const float OneSkillBlockY = -75f;

    public Text? textKnightSpecialDetailName;
    public Text? textKnightSpecialDetail;
    public Text? textKnightSpecialDetail2;
    public Text? textKnightSpecialDetailPower;
    public Text? textKnightSpecialDetailPowerUp;
    public Image? imageKnightSpecialDetailLevel;
    public Image? imageKnightSpecialDetailPowerup;
    public Image? imageKnightSpecialDetail;
    public RectTransform? transformKnightSpecialDetail;

    public void On_Click_Popup_MyHero_AbilityDesc_Close() => KvGameMaster.Static?.ON_CLICK_FRIEND_MYHERO_ABILITY_CLOSE();

    public void ON_CLICK_KNIGHT_SPECIAL_DETAIL(int knightId)
    {
        if (KvData.Static is not { } data)
        {
            return;
        }

        var ammo = data.GetAmmo();
        var special = data.GetSpecial();
        // Without an inventory the hero is described at level 0.
        var level = KvInven.Static?.GetWeaponLevel(knightId) ?? 0;
        FriendHeroView.SetText(textKnightSpecialDetail,
            data.GetString(special.GetSkillDesc(knightId), [ammo.GetStringWithSkillValue1(knightId, level), ammo.GetStringWithSkillValue2(knightId, level)]) ?? "");
        // A second skill type above zero decides both whether the second text shows and where the
        // block sits.
        var two = ammo.GetSkillType_2(knightId) > 0;
        if (textKnightSpecialDetail2 is not null)
        {
            textKnightSpecialDetail2.gameObject.SetActive(two);
            if (two)
            {
                textKnightSpecialDetail2.text = data.GetString(special.GetSkillDesc2(knightId),
                    [ammo.GetStringWithSkillValue1_2(knightId, level), ammo.GetStringWithSkillValue2_2(knightId, level)]) ?? "";
            }
        }

        if (transformKnightSpecialDetail is not null)
        {
            // Only Y is set and X is kept. Both cases assign it, so a hero with two skills brings
            // the block back to 0 after one with a single skill moved it to -75.
            transformKnightSpecialDetail.anchoredPosition = new Vector2(transformKnightSpecialDetail.anchoredPosition.X, two ? 0f : OneSkillBlockY);
        }

        FriendHeroView.SetText(textKnightSpecialDetailName, FriendHeroView.HeroName(knightId));
        FriendHeroView.SetIcon(imageKnightSpecialDetail, ammo.GetIcon(knightId));
        // The sprite name is built from the level, so level 3 asks for "star3"; if no sprite comes
        // back, the image is hidden.
        var star = JxObjectPool.Static?.TakeSprite("star" + level.ToString(CultureInfo.InvariantCulture));
        if (imageKnightSpecialDetailLevel is not null)
        {
            imageKnightSpecialDetailLevel.sprite = star;
            imageKnightSpecialDetailLevel.gameObject.SetActive(star is not null);
        }

        // The base power is read at level 0 and the gain at the current level is shown beside it,
        // not added in. A gain of 20 reads "+20"; a gain of zero hides both text and arrow image.
        KvGameMaster.SetDigitWithScaling(ammo.GetPower(knightId, 0), textKnightSpecialDetailPower);
        var delta = ammo.GetDeltaPower(knightId, level);
        FriendHeroView.SetText(textKnightSpecialDetailPowerUp, "+" + delta.ToString(CultureInfo.InvariantCulture));
        textKnightSpecialDetailPowerUp?.gameObject.SetActive(delta > 0);
        imageKnightSpecialDetailPowerup?.gameObject.SetActive(delta > 0);
    }
}
