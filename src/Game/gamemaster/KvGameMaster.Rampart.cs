using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>
/// The rampart and the battle's warnings: hit points and lives (a lost life refills the rampart, the last
/// one ends the run), the HP bar with its danger look, the mob-move timer, the approach warning, the boss
/// alert with the meteor's first-use gift, the praise messages and the foothold texture.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Width of the timer gauge: where its marker stands at time-out.</summary>
    public const float TimerMarkWidth = 280f;

    /// <summary>Seconds left under which the timer hurries the player.</summary>
    public const float HurryUpSeconds = 2f;

    /// <summary>Game seconds after which the approach warning closes by itself.</summary>
    public const float AlertMaxSeconds = 100f;

    /// <summary>The orbit camera's distance while the boss alert zooms in.</summary>
    public const float BossZoomDistance = 80f;

    public const float GoodSeconds = 0.75f;
    public const float NiceSeconds = 0.5f;

    /// <summary>A message, the approach warning or the boss alert shows: praise is dropped meanwhile.</summary>
    public bool onMessage;

    public Text? textPlayerHP;
    public Text? textPlayerHPMax;
    public Text? textPlayerLife;
    public Image? imagePlayerHP;
    public Image? imagePlayerHPDanger;
    public Image? imageMobMoveTimer;
    public RectTransform? imageTimerMark;
    public GameObject? imageTimerMarkRed;
    public GameObject? objectTimerHurryUp;
    public GameObject? imageMsgGood;
    public GameObject? imageMsgNice;
    public Image? imageBossAlert;
    public GameObject? rootGuideSkillMetho;

    // The tips and the panel the meteor's gift waits behind.
    public GameObject? tipWeaponManage_I;
    public GameObject? tipCannonManage_I;
    public GameObject? tipSpecialWeapon_I;
    public GameObject? knightManageRoot;

    /// <summary>The HP bar: the danger bar at or under the danger percent, the normal bar above it.</summary>
    public float PlayerHPPercent
    {
        set
        {
            var v = Math.Clamp(value, 0f, 100f);
            var danger = v <= (KvConfig.Static?.dangerHPPercent ?? 50f);
            var bar = danger ? imagePlayerHPDanger : imagePlayerHP;
            if (bar)
            {
                bar!.fillAmount = v * 0.01f;
            }

            Show(imagePlayerHP, !danger);
            Show(imagePlayerHPDanger, danger);
        }
    }

    // ---- hit points and lives ---------------------------------------------------------------

    /// <summary>Damage to the rampart: at zero hit points a life goes (not after the run ended), and the last life ends the run.</summary>
    public void EVENT_SET_DAMAGE(int damage)
    {
        RestartAddHp(-damage);
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_DAMAGE);
        if (KvInven.Static is { } inven && m_State != State.END && inven.haveHP == 0)
        {
            inven.haveLife = Math.Max(inven.haveLife - 1, 0);
            SetText(textPlayerLife, inven.haveLife.ToString(CultureInfo.InvariantCulture));
            if (inven.haveLife != 0)
            {
                RestartAddHp(ShipHP(inven) - inven.haveHP);
            }
            else
            {
                JxEventListener.Broadcast(GameEvents.EVENT_END_OF_GAME);
            }
        }

        if (PopDigit(DigitEffectRed, textPlayerHP, "-", damage, false) is { } digit)
        {
            digit.transform.localPosition = Vector3.Zero;
        }
    }

    /// <summary>The heal spell lands: its power goes back on the rampart, up to the ship's hit points.</summary>
    public void EVENT_RECOVER_HP()
    {
        var power = KvData.Static?.GetSkill(2)?.GetPower(KvInven.Static?.skillLevel3 ?? 1) ?? 0;
        RestartAddHp(KvSpell.Amount(power));
    }

    // One HP animation at a time: a new change starts from the last target.
    private void RestartAddHp(int change)
    {
        StopCoroutine(nameof(CoroutineAddHp));
        StartCoroutine(nameof(CoroutineAddHp), change);
    }

    private IEnumerator CoroutineAddHp(int change)
    {
        if (KvInven.Static is not { } inven)
        {
            yield break;
        }

        var max = ShipHP(inven);
        float shown = inven.haveHP;
        var target = inven.haveHP + change;
        if (max > 0)
        {
            target = Math.Min(target, max);
        }

        target = Math.Max(target, 0);
        inven.haveHP = target;
        var percentOf = max > 0 ? max : Math.Max(1, target);
        var shownNumber = int.MinValue;
        while (true)
        {
            shown = float.Lerp(shown, target, Math.Clamp(Time.deltaTime * 10f, 0f, 1f));
            if (MathF.Abs(shown - target) < 0.01f)
            {
                SetText(textPlayerHP, inven.haveHP.ToString(CultureInfo.InvariantCulture));
                PlayerHPPercent = inven.haveHP / (float)percentOf * 100f;
                yield break;
            }

            // The number is rebuilt only when its shown value moves, not on every frame of the glide.
            if ((int)shown != shownNumber)
            {
                shownNumber = (int)shown;
                SetText(textPlayerHP, shownNumber.ToString(CultureInfo.InvariantCulture));
            }

            PlayerHPPercent = shown / percentOf * 100f;
            yield return null;
        }
    }

    private static int ShipHP(KvInven inven) => KvData.Static?.GetPlayerShip().GetHP(Math.Max(1, inven.shipLevel)) ?? -1;

    // ---- the mob-move timer -----------------------------------------------------------------

    /// <summary>The turn timer: its fill, marker and seconds; the hurry-up under 2 s; the red mark at time-out.</summary>
    public void EVENT_UI_SET_MOBMOVE_TIMER(float timeLeft, float duration)
    {
        if (m_State == State.ON_GAME)
        {
            ShowMobMoveTimer(timeLeft, duration);
        }
    }

    private int shownTenths = int.MinValue;

    /// <summary>Draws the timer for a time left of a turn's duration; below 0 is the time-out.</summary>
    public void ShowMobMoveTimer(float timeLeft, float duration)
    {
        if (timeLeft < 0f)
        {
            SetFill(imageMobMoveTimer, 0f);
            MoveTimerMark(TimerMarkWidth);
            if (imageTimerMarkRed && !imageTimerMarkRed!.activeSelf)
            {
                imageTimerMarkRed.SetActive(true);
                imageTimerMarkRed.transform.localScale = new Vector3(1.35f);
                var pop = TweenScale.Begin(imageTimerMarkRed, 0.35f, Vector3.One);
                pop.from = new Vector3(1.35f);
                pop.method = UITweener.Method.EaseIn;
            }

            Show(objectTimerHurryUp, false);
            SetText(textTimeLineRemain, "0.0");
            SetText(textMobMoveTimer, "0.0");
            shownTenths = int.MinValue;
            return;
        }

        var passed = duration > 0f ? 1f - (timeLeft / duration) : 1f;
        SetFill(imageMobMoveTimer, passed);

        // Raised every frame: the seconds are written again only when the shown tenth changes.
        var tenths = (int)MathF.Round(timeLeft * 10f, MidpointRounding.AwayFromZero);
        if (tenths != shownTenths)
        {
            shownTenths = tenths;
            var seconds = timeLeft.ToString("F1", CultureInfo.InvariantCulture);
            SetText(textTimeLineRemain, seconds);
            SetText(textMobMoveTimer, seconds);
        }

        MoveTimerMark(passed * TimerMarkWidth);
        Show(imageTimerMarkRed, false);
        if (timeLeft < HurryUpSeconds)
        {
            if (objectTimerHurryUp && !objectTimerHurryUp!.activeSelf)
            {
                objectTimerHurryUp.SetActive(true);
                RestartTweeners(objectTimerHurryUp);
            }
        }
        else
        {
            Show(objectTimerHurryUp, false);
        }
    }

    private void MoveTimerMark(float x)
    {
        if (imageTimerMark)
        {
            var p = imageTimerMark!.transform.localPosition;
            imageTimerMark.transform.localPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image)
        {
            image!.fillAmount = fill;
        }
    }

    private static void RestartTweeners(GameObject target)
    {
        foreach (var tw in target.GetComponentsInChildren<UITweener>(true))
        {
            tw.ResetToBeginning();
            tw.PlayForward();
        }
    }

    // ---- the approach warning ---------------------------------------------------------------

    public void EVENT_MONSTER_APPROACH_WARNING(bool on)
    {
        StopCoroutine(nameof(CoroutineSpearGuideDisplay));
        StartCoroutine(nameof(CoroutineSpearGuideDisplay));
        if (on)
        {
            forceBreakAlert = false;
            StopCoroutine(nameof(CoroutineAlert));
            StartCoroutine(nameof(CoroutineAlert));
            Show(tipShoot, false);
        }
        else if (Shown(imageWarningMobApproach))
        {
            forceBreakAlert = true;
        }
    }

    /// <summary>The approach warning shows.</summary>
    public bool monsterApproachWarning => Shown(imageWarningMobApproach);

    private IEnumerator CoroutineAlert()
    {
        onMessage = true;
        if (imageWarningMobApproach)
        {
            imageWarningMobApproach!.SetActive(true);
            RestartTweeners(imageWarningMobApproach);
        }

        var since = 0f;
        while (true)
        {
            if (forceBreakAlert || since > AlertMaxSeconds)
            {
                forceBreakAlert = false;
                Show(imageWarningMobApproach, false);
                onMessage = false;
                yield break;
            }

            since += Time.deltaTime;
            yield return null;
        }
    }

    // ---- the boss alert ---------------------------------------------------------------------

    public void EVENT_UI_MSG_BOSS_ALERT(string? imagePath) => StartCoroutine(nameof(CoroutineBossAlert), imagePath ?? string.Empty);

    private IEnumerator CoroutineBossAlert(string imagePath)
    {
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_BGM, SOUND_BGM.BGM_3, true);
        onMessage = true;
        Show(bossAlertRoot, true);
        var sprite = string.IsNullOrEmpty(imagePath) ? null : JxObjectPool.Static?.TakeSprite(imagePath);
        Show(imageBossAlert, sprite is not null);
        if (imageBossAlert && sprite is not null)
        {
            imageBossAlert!.sprite = sprite;
            if (imageBossAlert.GetComponent<RectTransform>() is { } rt)
            {
                rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
            }
        }

        if (m_State == State.ON_GAME && orbitCamera)
        {
            var cam = orbitCamera!;
            var remembered = cam._distance;
            cam._distance = BossZoomDistance;
            yield return new WaitForSeconds(2f);
            while (cam._distance <= remembered)
            {
                cam._distance += Time.deltaTime * 200f;
                yield return null;
            }

            cam._distance = remembered;
        }
        else
        {
            yield return new WaitForSeconds(3f);
        }

        var save = KvApplication.Static?.saveData.origin;
        if (save is null || save.guideUseMetheo >= (KvConfig.Static?.displayMethoUseGuideCount ?? 1))
        {
            Show(bossAlertRoot, false);
            onMessage = false;
            yield break;
        }

        while (Shown(knightManageRoot) || Shown(tutWeaponManage_I) || Shown(tipWeaponManage_I) || Shown(tipCannonManage_I) || Shown(tipSpecialWeapon_I))
        {
            yield return null;
        }

        GiftMeteorCost(save);
        Show(bossAlertRoot, false);
        onMessage = false;
    }

    // The first boss gives the meteor's price so the guided first cast costs nothing and reports no gems.
    private void GiftMeteorCost(GameSaveData.GameSaveVariable save)
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        var cost = Math.Max(0, KvData.Static?.GetSkill(0)?.GetUseGem(inven.skillLevel1) ?? 0);
        inven.haveGem += cost;
        stageGemSpend -= cost;
        if (rootGuideSkillMetho)
        {
            if (rootGuideSkillMetho!.GetComponentInChildren<KvUITipSkill>(true)?.payGem is { } pay)
            {
                pay.text = "+ " + cost.ToString(CultureInfo.InvariantCulture);
            }

            rootGuideSkillMetho.SetActive(true);
        }

        save.guideUseMetheo++;
        KvApplication.Static?.Save();
        EVENT_REFRESH_UI();
    }

    // ---- praise messages --------------------------------------------------------------------

    public void EVENT_UI_MSG_GOOD(Vector3 worldPosition) => Praise(imageMsgGood, worldPosition, GoodSeconds);

    public void EVENT_UI_MSG_NICE(Vector3 worldPosition) => Praise(imageMsgNice, worldPosition, NiceSeconds);

    private void Praise(GameObject? image, Vector3 worldPosition, float seconds)
    {
        if (onMessage || !image)
        {
            return;
        }

        image!.transform.localPosition = WorldToScoreRoot(worldPosition);
        StartCoroutine(CoroutineMessage(image, seconds));
    }

    private IEnumerator CoroutineMessage(GameObject image, float seconds)
    {
        onMessage = true;
        yield return null;
        image.SetActive(true);
        foreach (var g in image.GetComponentsInChildren<Graphic>(true))
        {
            var c = g.color;
            g.color = new Color(c.r, c.g, c.b, 1f);
        }

        var rest = image.transform.localScale;
        Tween.ScaleFrom(image, Tween.Hash("scale", Vector3.Zero, "time", 0.5f, "easetype", EaseType.EaseOutElastic));
        yield return new WaitForSeconds(seconds);
        Tween.FadeTo(image, Tween.Hash("alpha", 0f, "time", 0.1f));
        yield return new WaitForSeconds(0.1f);
        Tween.Stop(image);
        image.transform.localScale = rest;
        image.SetActive(false);
        onMessage = false;
    }

    /// <summary>The battle screen's counters with sample values, for looking at them: nothing of the inventory changes.</summary>
    internal void ShowHudSample()
    {
        SetText(textPlayerHP, "45");
        SetText(textPlayerHPMax, "100");
        SetText(textPlayerLife, "2");
        PlayerHPPercent = 45f;
        Show(textTimeLineRemain, !Shown(rootTimeLineText));
        ShowMobMoveTimer(1.5f, 20f);
        SetText(textWave, "12");
        SetText(textLine, "3/4");
        Show(imageWarningMobApproach, true);
        Show(bossAlertRoot, true);
        if (imageMsgGood)
        {
            imageMsgGood!.transform.localPosition = new Vector3(0f, -40f, 0f);
            imageMsgGood.SetActive(true);
        }

        PopDigit(DigitEffectYellow, textGold, "+", 43, false);
    }

    // ---- foothold and recall tip ------------------------------------------------------------

    /// <summary>A block's foothold takes the texture of the board's tile set.</summary>
    public void EVENT_APPLY_FOOTHOLD_TEXTURE(Material? material)
    {
        if (material is not null && currentTileSet >= 0 && currentTileSet < arrayLevelFoothold.Length)
        {
            material.SetTexture(Material.MainTextureName, arrayLevelFoothold[currentTileSet]);
        }
    }

    public void EVENT_DISPLAY_RECALL_TIP(bool on) => Show(tipRecall, on);
}
