/*
 * Decides when the meteor, the spear trap and the heal may be cast, takes their price and keeps
 * their buttons in step with those rules. The meteor and the spear each have two rules: one for
 * lighting the button, and one that also asks for the gems. A coroutine works through the buttons
 * over several frames and acts when one flips. A click tests the rule again before the spell
 * manager is called, so a button that lags cannot cast by itself. The casts, the advert and the
 * guides share the per-wave flags, the stage spend counters and the saved tip counts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using JxAd.Api;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The battle's skill buttons and the spells they cast: when each may be cast, what it costs, the
/// watcher that lights the buttons, the management button's look, the spear's first-use guide, and the
/// pause, recall and advert buttons.
/// </summary>
public partial class KvGameMaster
{
    public Button? buttonSkill1;
    public Button? buttonSkill2;
    public Button? buttonSkill3;
    /// <summary>
    /// Each tip has its own counter in the save, and ShowTipOnce stops showing it once that counter
    /// reaches the configured limit.
    /// </summary>
    public GameObject? tipSkill1;
    public GameObject? tipSkill2;
    public GameObject? tipSkill3;
    /// <summary>
    /// While this guide is shown, the spear's button rule passes without its monster, wave and
    /// launcher tests.
    /// </summary>
    public GameObject? rootGuideSkillSpear;
    public Button? buttonKnightManageIngame;
    /// <summary>
    /// ApplyManageLook keeps one of these three images on, the one whose number ManageLook returns.
    /// </summary>
    public GameObject? imageKnightManage0;
    public GameObject? imageKnightManage1;
    public GameObject? imageKnightManage2;

    /// <summary>The in-battle advert button, offered while the meteor could be cast.</summary>
    public Button? buttonAdIngame;

    /// <summary>How far a usable skill button breathes.</summary>
    public const float SkillPulseScale = 1.025f;

    /// <summary>
    /// A missing inventory or a negative price counts as 0, so the result can be compared with the
    /// purse and subtracted without ever adding to it.
    /// </summary>
    private static long MeteorCost() => Math.Max(0, KvInven.Static?.GetSpellCostThunder() ?? 0);

    private static long SpearCost() => Math.Max(0, KvInven.Static?.GetSpellCostSpearTrap() ?? 0);

    private static long HealCost() => Math.Max(0, KvInven.Static?.GetSpellCostHeal() ?? 0);

    private long Gems => KvInven.Static?.haveGem ?? 0;

    private long Gold => KvInven.Static?.haveGold ?? 0;

    /// <summary>
    /// Without a spell manager no spell counts as idle, so outside a guide the cast rules refuse.
    /// </summary>
    private bool SpellIdle(KvSpell.Type type) => spellManager && spellManager!.CanSpell(type);

    private bool LauncherIdle => playerScript && playerScript!.GetState() == KvUnitPlayer.State.IDLE;

    // ---- rules ------------------------------------------------------------------------------

    public bool CanSpellMethoEnableButton() =>
        (enemyForce && enemyForce!.IsThereAnyMonster() && (KvApplication.Static?.CanUseMetho() ?? false)
            && canSkillMeteoPerWave && SpellIdle(KvSpell.Type.METHO))
        || Shown(rootGuideSkillMetho);

    /// <summary>
    /// An open guide lifts the tests in the button rule but not this one: the gems must still cover
    /// the price.
    /// </summary>
    public bool CanSpellMetho() => CanSpellMethoEnableButton() && Gems >= MeteorCost();

    /// <summary>The board column under the launcher, as the spear trap and its mark use it.</summary>
    public int SpearColumn() => SpearColumn(LauncherX(), BoardLeftX());

    /// <summary>floor((launcher x - board left x) x 0.25): four world units a column.</summary>
    public static int SpearColumn(float launcherX, float leftTopX) => (int)MathF.Floor((launcherX - leftTopX) * 0.25f);

    /// <summary>
    /// Falls back from the launcher to its spawn point and then to 0, so a column can be worked out
    /// without a launcher.
    /// </summary>
    private float LauncherX() => playerScript ? playerScript!.transform.position.X : spawnPoint ? spawnPoint!.position.X : 0f;

    private float BoardLeftX() => enemyForce && enemyForce!.leftTop ? enemyForce.leftTop!.position.X : BattleScene.LeftTop.X;

    /// <summary>
    /// The monster test looks only at the column under the launcher, so moving the launcher can
    /// change the answer from one call to the next.
    /// </summary>
    public bool CanSpellSpearTrapEnableButton() =>
        (enemyForce && enemyForce!.IsThereAnyMonsterOnSpearTrap(SpearColumn()) && canSkillSpearPerWave
            && (KvApplication.Static?.CanUseSpear() ?? false) && LauncherIdle && SpellIdle(KvSpell.Type.SPEAR_TRAP))
        || Shown(rootGuideSkillSpear);

    public bool CanSpellSpearTrap() => CanSpellSpearTrapEnableButton() && Gems >= SpearCost();

    /// <summary>
    /// One rule serves both the button and the cast, price included. The ship level is raised to at
    /// least 1 for the table lookup. Without ship data the full health is 0, and the heal is
    /// refused because no health of 0 or more lies below it.
    /// </summary>
    public bool CanSpellHeal()
    {
        var level = Math.Max(1, KvInven.Static?.shipLevel ?? 1);
        var full = KvData.Static?.GetPlayerShip().GetHP(level) ?? 0;
        return Gold >= HealCost() && (KvInven.Static?.haveHP ?? 0) < full && SpellIdle(KvSpell.Type.HEAL);
    }

    /// <summary>
    /// Knights can be managed only in the launcher's idle turn of a running, non-challenge battle,
    /// with no tip open and no spell under way.
    /// </summary>
    public bool CanManageKnight() =>
        LauncherIdle && gameMode != GameMode.CHALLENGE && (KvApplication.Static?.CanUseManageKnight() ?? false)
        && !Shown(tipObject) && m_State == State.ON_GAME && !(spellManager && spellManager!.onSpell);

    // ---- casts ------------------------------------------------------------------------------

    public void SpellThunder()
    {
        // The button may be some frames behind the battle, so the full rule is tested again here,
        // before anything is cast or paid.
        if (!CanSpellMetho())
        {
            return;
        }

        if (spellManager)
        {
            spellManager!.Spell_Thunder();
        }

        PayGems(MeteorCost());
        // The button rule reads this flag, so outside a guide the meteor stays refused until the
        // flag is set again.
        canSkillMeteoPerWave = false;
    }

    public void SpellSpearTrap()
    {
        if (!CanSpellSpearTrap())
        {
            return;
        }

        spellManager?.Spell_SpearTrap();
        PayGems(SpearCost());
        canSkillSpearPerWave = false;
    }

    public void SpellHeal()
    {
        if (!CanSpellHeal() || KvInven.Static is not { } inven)
        {
            return;
        }

        spellManager?.Spell_Heal();
        // The price is read once, so the purse and the stage's gold spend move by the same amount.
        var cost = HealCost();
        inven.haveGold -= cost;
        stageGoldSpend += (int)cost;
        EVENT_REFRESH_UI();
    }

    /// <summary>
    /// Makes no check of its own: a caller must first have tested that the gems cover the cost, or
    /// the purse would go below zero.
    /// </summary>
    private void PayGems(long cost)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveGem -= cost;
        }

        stageGemSpend += (int)cost;
        EVENT_REFRESH_UI();
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void ON_CLICK_Skill1()
    {
        if (Gems < MeteorCost())
        {
            ON_CLICK_STORE_GEM();
        }
        else
        {
            SpellThunder();
        }

        // The guide closes only after the cast. Its being open is what lets SpellThunder pass the
        // button rule, so hiding it first could turn the guided cast down.
        Show(rootGuideSkillMetho, false);
    }

    public void ON_CLICK_Skill2()
    {
        if (Gems < SpearCost())
        {
            ON_CLICK_STORE_GEM();
        }
        else
        {
            SpellSpearTrap();
        }

        // Hidden last for the same reason as the meteor's guide: SpellSpearTrap still needs it
        // open when it tests the rule.
        Show(rootGuideSkillSpear, false);
    }

    public void ON_CLICK_Skill3()
    {
        if (Gold < HealCost())
        {
            ON_CLICK_STORE_GOLD();
        }
        else
        {
            SpellHeal();
        }
    }

    /// <summary>The challenge's recall button: the launcher calls its knights back.</summary>
    public void ON_CLICK_RECALL_IMMEDIATE() => JxEventListener.Broadcast(GameEvents.EVENT_UNIT_RETREAT);

    /// <summary>The in-battle advert: a watched advert pays for one meteor.</summary>
    public void ON_CLICK_AD()
    {
        // The rule without the price is used here, because the advert stands in for the gems.
        if (JxAdMgr.Static is { } ads && CanSpellMethoEnableButton())
        {
            ads.Show(ADType.REWARD, CallbackAdsFinished);
        }
    }

    /// <summary>
    /// A completed advert casts the meteor free: no gems and no stage spend, since the advert was the price.
    /// </summary>
    public void CallbackAdsFinished(bool completed)
    {
        // The battle may have changed by the time the advert reports back, so the rule is tested a
        // second time.
        if (!completed || !CanSpellMethoEnableButton())
        {
            return;
        }

        if (spellManager)
        {
            spellManager!.Spell_Thunder();
        }

        // A free meteor uses up the same per-wave flag as a paid one.
        canSkillMeteoPerWave = false;
        if (KvApplication.Static is { } app)
        {
            // The free cast also counts as one showing of the meteor tip; with a limit of 1 the
            // tip will not appear after it.
            app.saveData.origin.tipSkillDisplay1++;
            app.Save();
        }

        EVENT_REFRESH_UI();
    }

    // ---- the skill-button watcher -----------------------------------------------------------

    // One button a frame over a cycle of five; a cast re-tests its own rule, so the lag is harmless.
    private IEnumerator CoroutineCheckSkillButton()
    {
        // Read once when the coroutine starts. If it is null, the buttons still follow their rules
        // but ShowTipOnce shows no tips.
        var save = KvApplication.Static?.saveData;
        while (true)
        {
            CheckMeteorButton(save);
            yield return null;
            CheckSpearButton(save);
            yield return null;
            CheckHealButton(save);
            yield return null;
            var manage = CanManageKnight();
            SetInteractable(buttonFlightManageIngame, manage);
            SetInteractable(buttonKnightManageIngame, manage);
            yield return null;
            // This second wait is the fifth, empty frame of the cycle, so each button is tested
            // once in five frames.
            yield return null;
        }
    }

    private void CheckMeteorButton(GameSaveData? save)
    {
        var enable = CanSpellMethoEnableButton();
        if (SetSkillButton(buttonSkill1, enable, KvSkeletonAnimator.EVENT.ENABLE_BUTTON_THUNDER))
        {
            // The advert follows the rule without the price, so it is also offered to a player who
            // is short of gems; the tip below needs the gems as well.
            Show(buttonAdIngame, enable);
            if (CanSpellMetho())
            {
                ShowTipOnce(tipSkill1, save, 1, KvConfig.Static?.displaySkillTipCount1 ?? 1);
            }
            else
            {
                Show(tipSkill1, false);
            }
        }
    }

    private void CheckSpearButton(GameSaveData? save)
    {
        var enable = CanSpellSpearTrapEnableButton();
        if (!SetSkillButton(buttonSkill2, enable, KvSkeletonAnimator.EVENT.ENABLE_BUTTON_SPEAR_TRAP))
        {
            return;
        }

        // The mark is placed only as it comes on; one that is already active keeps its place.
        if (enable && objectSpearMark && !objectSpearMark!.activeSelf)
        {
            var column = SpearColumn();
            objectSpearMark.SetActive(true);
            var p = objectSpearMark.transform.position;
            // Puts the mark in the middle of its column. With the left edge at -10 and the
            // launcher at 3, the column is floor(13 x 0.25) = 3, and the mark goes to -10 + 12 + 2
            // = 4.
            objectSpearMark.transform.position = new Vector3(BoardLeftX() + (column * 4f) + 2f, p.Y, p.Z);
            JxEventListener.Broadcast(GameEvents.EVENT_RECENT_SPEAR_POSITION_X, column);
        }

        // The button can be lit while the gems are short; the mark switched on above is then
        // hidden again at once.
        if (!CanSpellSpearTrap())
        {
            Show(tipSkill2, false);
            Show(objectSpearMark, false);
        }
        else
        {
            ShowTipOnce(tipSkill2, save, 2, KvConfig.Static?.displaySkillTipCount2 ?? 5);
        }
    }

    private void CheckHealButton(GameSaveData? save)
    {
        var enable = CanSpellHeal();
        if (!SetSkillButton(buttonSkill3, enable, KvSkeletonAnimator.EVENT.ENABLE_BUTTON_HEAL))
        {
            return;
        }

        if (enable)
        {
            ShowTipOnce(tipSkill3, save, 3, KvConfig.Static?.displaySkillTipCount3 ?? 5);
        }
        else
        {
            Show(tipSkill3, false);
        }
    }

    // True when the button changed; then its glow and pulse follow.
    private bool SetSkillButton(Button? button, bool enable, KvSkeletonAnimator.EVENT glow)
    {
        if (!SetInteractable(button, enable))
        {
            return false;
        }

        // Reached only on a flip, so the glow is not restarted on every pass of the watcher.
        JxEventListener.Broadcast(enable ? GameEvents.EVENT_FXGUI_PLAY : GameEvents.EVENT_FXGUI_STOP, glow);
        TweenEnableButton(button!.gameObject, enable, SkillPulseScale);
        return true;
    }

    /// <summary>
    /// Returns true only when the value really changed; a missing button counts as unchanged. The
    /// callers rely on this to run their effects once per flip.
    /// </summary>
    private static bool SetInteractable(Button? button, bool enable)
    {
        if (!button || button!.interactable == enable)
        {
            return false;
        }

        button.interactable = enable;
        return true;
    }

    private static void ShowTipOnce(GameObject? tip, GameSaveData? save, int skill, int limit)
    {
        if (save is null || !tip || tip!.activeSelf)
        {
            return;
        }

        var flags = save.origin;
        var shown = skill switch { 1 => flags.tipSkillDisplay1, 2 => flags.tipSkillDisplay2, _ => flags.tipSkillDisplay3 };
        // With a limit of 5 and 4 showings saved, the tip appears and the count becomes 5; the
        // next call stops here.
        if (shown >= limit)
        {
            return;
        }

        tip.SetActive(true);
        _ = skill switch { 1 => flags.tipSkillDisplay1++, 2 => flags.tipSkillDisplay2++, _ => flags.tipSkillDisplay3++ };
        // Saved at once, so the count holds over a restart.
        save.SaveToPlayerPrefs();
    }

    /// <summary>A usable button breathes between its scale and <paramref name="targetScale"/>; a disabled one rests at 1.</summary>
    public static void TweenEnableButton(GameObject? target, bool enable, float targetScale)
    {
        if (!target || target!.GetComponent<TweenScale>() is not { } tween)
        {
            return;
        }

        tween.to = new Vector3(targetScale);
        tween.enabled = enable;
        tween.style = UITweener.Style.PingPong;
        tween.duration = 0.2f;
        if (!enable)
        {
            // The tween is already switched off here and may have stopped at any size, so the
            // scale is set back by hand.
            target.transform.localScale = Vector3.One;
        }

        tween.ResetToBeginning();
    }

    // ---- the management button's look -------------------------------------------------------

    /// <summary>
    /// The management button's look (0, 1 or 2) and its tint from how far the stage outgrows the knights'
    /// power; a power of 0 is the third look at full tint.
    /// </summary>
    public static (int look, float tint) ManageLook(int stage, long power, KvConfig? config)
    {
        var p0 = config?.percentKnightManageImage0 ?? 10;
        var p1 = config?.percentKnightManageImage1 ?? 20;
        var p2 = config?.percentKnightManageImage2 ?? 30;
        if (power <= 0)
        {
            // Leaves before the division below, which needs a power above 0.
            return (2, 1f);
        }

        // The percentage by which the stage exceeds the power, and 0 when it does not. Stage 225
        // against power 200 gives 112.5, cut to 112, so over is 12. With the default percentages
        // the tint is 12 / 20 = 0.6, and the look is 1 because 12 lies between 10 and 20.
        var over = Math.Max(0, (int)((float)stage / power * 100f) - 100);
        var span = p2 - p0;
        // A span of 0 or less would break the division, so it gives the full tint instead.
        var tint = span <= 0 ? 1f : Math.Clamp((float)over / span, 0f, 1f);
        var look = over < p0 ? 0 : over < p1 ? 1 : 2;
        return (look, tint);
    }

    private IEnumerator CoroutineKnaightManageButton()
    {
        while (true)
        {
            // Below wave 6 the button's look is left as it is. From there it is refreshed at once
            // and then about once per second of game time.
            if (currentWave >= 6)
            {
                ApplyManageLook();
            }

            var waited = 0f;
            while (waited < 1f)
            {
                waited += Time.deltaTime;
                yield return null;
            }
        }
    }

    /// <summary>Shows the management button's look for the current stage and knights.</summary>
    public void ApplyManageLook()
    {
        var (look, tint) = ManageLook(currentStage, KvInven.Static?.GetAllPower() ?? 0, KvConfig.Static);
        GameObject?[] images = [imageKnightManage0, imageKnightManage1, imageKnightManage2];
        for (int i = 0; i < images.Length; i++)
        {
            if (i != look)
            {
                Show(images[i], false);
            }
        }

        // The tint is written only when an image comes on. A tint of 0 leaves the image white, and
        // 1 turns it pure red.
        if (images[look] is { } chosen && chosen && !chosen.activeSelf)
        {
            chosen.SetActive(true);
            if (chosen.GetComponent<Image>() is { } image)
            {
                image.color = new Color(1f, 1f - tint, 1f - tint, 1f);
            }
        }
    }

    // ---- the spear's first-use guide --------------------------------------------------------

    private IEnumerator CoroutineSpearGuideDisplay()
    {
        var waited = 0f;
        while (waited < 0.2f)
        {
            // Unscaled time lets this short wait run out even while game time is stopped.
            waited += Time.unscaledDeltaTime;
            yield return null;
        }

        if (currentWave != 2 || currentLine != 3 || KvApplication.Static is not { } app
            || app.saveData.origin.guideUseSpearDisplay >= (KvConfig.Static?.displaySpearUseGuideCount ?? 1))
        {
            yield break;
        }

        // Holds the guide back until the other weapon and cannon tips are closed, so they do not
        // overlap.
        while (Shown(tutWeaponManage_I) || Shown(tipSpecialWeapon_L) || Shown(tipCannonManage_L))
        {
            yield return null;
        }

        // The gift must be the spear's own price: an open guide waives the battle tests, but the
        // cast still asks for the gems.
        GiftGuide(rootGuideSkillSpear, SpearCost());
        app.saveData.origin.guideUseSpearDisplay++;
        app.Save();
        if (playerScript)
        {
            playerScript!.CancelAim();
        }
    }

    // The guide gifts the cast's price; the gift lowers the spend the cast then raises, so it nets to nothing.
    private void GiftGuide(GameObject? guide, long cost)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveGem += cost;
        }

        // With a price of 5, the gift adds 5 gems and takes 5 off the spend; the cast then takes 5
        // gems and adds 5 to the spend, leaving both where they were.
        stageGemSpend -= (int)cost;
        // The search includes inactive objects, because the guide is shown only after its text is
        // set.
        if (guide && guide!.GetComponentInChildren<KvUITipSkill>(true) is { payGem: { } pay })
        {
            pay.text = string.Format(CultureInfo.InvariantCulture, "+ {0}", cost);
        }

        Show(guide, true);
        EVENT_REFRESH_UI();
    }
}
