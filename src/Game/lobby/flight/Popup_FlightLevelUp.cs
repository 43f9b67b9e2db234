/*
 * Plays the reveal after a ship level-up. Popup_FlightUpgrade activates the object and then calls
 * Initialize(true), which starts CoRefreshUI. That coroutine first lets RefreshUI write the texts
 * while hiding them, then shows the level and the rows one after another through Reveal. Levels
 * and Rows supply the numbers to both, so they must agree on which level counts as "before".
 * Row.Rises decides a row's colour as well as its sound.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The result of a ship level-up: the level and, row by row, hit points, lives, bullet count and skill level
/// before and after, revealed step by step on real time (play stands still under the upgrade popup).
/// </summary>
public class Popup_FlightLevelUp : Behaviour
{
    public Text? m_textLevel;
    public Image? m_imgIcon;
    public Text? m_textBeforeHP;
    public Text? m_textAfterHP;
    public Text? m_textBeforeLife;
    public Text? m_textAfterLife;
    public Text? m_textBeforePower;
    public Text? m_textAfterPower;
    public Text? m_textBeforeCount;
    public Text? m_textAfterCount;
    public Text? m_textBeforeSkill;
    public Text? m_textAfterSkill;

    public static readonly Color Higher = Color.green;

    /// <summary>
    /// Given false, it only registers the close handler: nothing is written or revealed. Given
    /// true, a reveal still running is stopped first, so two never drive the same labels.
    /// </summary>
    public void Initialize(bool bUpgradeSuccess)
    {
        KvSceneManager.Static?.RegisterClose(OnClose_FlightLevelUpPopup);
        if (bUpgradeSuccess)
        {
            StopCoroutine(nameof(CoRefreshUI));
            StartCoroutine(nameof(CoRefreshUI));
        }
    }

    /// <summary>The level shown and the level compared with it: the one before, never below 1.</summary>
    public static (int Level, int Before) Levels() =>
        (KvInven.Static?.shipLevel ?? 1, Math.Max((KvInven.Static?.shipLevel ?? 1) - 1, 1));

    public void RefreshUI()
    {
        var ship = KvInven.sources.dataPlayerShipTable;
        var (level, before) = Levels();
        // Hidden here so that CoRefreshUI can bring them back one at a time;
        // PlayEffectTextScaleByLumoTween switches each on again.
        foreach (var text in (ReadOnlySpan<Text?>)[m_textLevel, m_textBeforeHP, m_textAfterHP, m_textBeforeLife, m_textAfterLife,
                     m_textBeforeCount, m_textAfterCount, m_textBeforeSkill, m_textAfterSkill])
        {
            FlightLook.Show(text, false);
        }

        FlightLook.Set(m_textLevel, LevelText(level));
        FlightLook.Icon(m_imgIcon, ship?.GetLargeIcon(level));
        var rows = Rows(ship, before, level);
        Write(m_textBeforeHP, m_textAfterHP, rows.Hp);
        Write(m_textBeforeLife, m_textAfterLife, rows.Life);
        Write(m_textBeforeCount, m_textAfterCount, rows.Count);
        Write(m_textBeforeSkill, m_textAfterSkill, rows.Skill);
        Tint(m_textAfterPower, rows.Power);
    }

    /// <summary>Before and after values of the rows; a missing cell reads -1 and is shown and compared as that.</summary>
    public static (Row Hp, Row Life, Row Power, Row Count, Row Skill) Rows(KvCSVParserPlayerShip? ship, int before, int level)
    {
        var inven = KvInven.Static;
        // Runs one lookup for both levels. If only the earlier cell is missing, -1 against 100
        // counts as a rise; if both are missing, -1 equals -1 and does not.
        Row Of(Func<int, int> value) => new(value(before), value(level));
        return (
            Of(l => ship?.GetHP(l) ?? -1),
            Of(l => ship?.GetLife(l) ?? -1),
            Of(l => ship?.GetWeaponPower(l) ?? -1),
            Of(l => inven?.GetBulletMaxCount(l) ?? -1),
            Of(l => ship?.GetMaxSkillLevel(l) ?? -1));
    }

    /// <summary>The level in three digits, leading zeros kept.</summary>
    public static string LevelText(int level) => level.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Switches the hidden text on and shrinks it to normal size. Despite its name, targetScale is
    /// where the scale starts: 2 means from double size down to 1.
    /// </summary>
    public void PlayEffectTextScaleByLumoTween(Text? inText, float duration, float targetScale)
    {
        if (!inText)
        {
            return;
        }

        inText!.gameObject.SetActive(true);
        var tween = TweenScale.Begin(inText.gameObject, duration, Vector3.One);
        tween.from = new Vector3(targetScale);
        tween.to = Vector3.One;
        tween.method = UITweener.Method.BounceIn;
        // Needed because play stands still under the upgrade popup; on game time the tween would
        // not advance.
        tween.ignoreTimeScale = true;
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    public void OnClose_FlightLevelUpPopup() => FlightLook.Close(this, GameEvents.EVENT_UPGRADE_CANNON_CLOSE, OnClose_FlightLevelUpPopup);

    public IEnumerator CoRefreshUI()
    {
        RefreshUI();
        // The inventory already holds the new level: 7 gives before = 6, and 1 gives before = 1,
        // so no row rises. Both are read once, before the first wait, so a later change cannot
        // alter a reveal under way.
        var (level, before) = Levels();
        var rows = Rows(KvInven.sources.dataPlayerShipTable, before, level);
        if (m_textLevel)
        {
            // Starts on the old level in white, say "006", and 0.4 seconds later turns to "007" in
            // green.
            m_textLevel!.text = LevelText(before);
            m_textLevel.color = Color.white;
            m_textLevel.gameObject.SetActive(true);
        }

        yield return new WaitForSecondsRealtime(0.4f);
        if (m_textLevel)
        {
            m_textLevel!.text = LevelText(level);
            m_textLevel.color = Higher;
        }

        PlayEffectTextScaleByLumoTween(m_textLevel, 0.3f, 2f);
        FlightLook.Sound(SOUND_FX.GET_KNIGHT);
        yield return new WaitForSecondsRealtime(0.5f);
        // Yielding each Reveal makes the rows wait for one another. With 0.3 seconds per row, the
        // whole sequence takes about 2.1 seconds (0.4 + 0.5 + 4 × 0.3).
        yield return Reveal(m_textBeforeHP, m_textAfterHP, 0.1f, rows.Hp);
        // At 0.35 seconds this tween outlasts the row's 0.3 second pause, so it is still ending
        // when the bullet count appears.
        yield return Reveal(m_textBeforeLife, m_textAfterLife, 0.35f, rows.Life);
        yield return Reveal(m_textBeforeCount, m_textAfterCount, 0.1f, rows.Count);
        yield return Reveal(m_textBeforeSkill, m_textAfterSkill, 0.1f, rows.Skill);
    }

    /// <summary>A higher value sounds like coins; an equal (or lower) one like a shot.</summary>
    public static SOUND_FX StepSound(Row row) => row.Rises ? SOUND_FX.COIN_GET : SOUND_FX.GUN_SHOOT;

    private IEnumerator Reveal(Text? before, Text? after, float afterSeconds, Row row)
    {
        PlayEffectTextScaleByLumoTween(before, 0.1f, 2f);
        PlayEffectTextScaleByLumoTween(after, afterSeconds, 2f);
        FlightLook.Sound(StepSound(row));
        yield return new WaitForSecondsRealtime(0.3f);
    }

    private static void Write(Text? before, Text? after, Row row)
    {
        var c = CultureInfo.InvariantCulture;
        FlightLook.Set(before, row.Before.ToString(c));
        FlightLook.Set(after, row.After.ToString(c));
        Tint(after, row);
    }

    private static void Tint(Text? after, Row row)
    {
        if (after)
        {
            // White is set explicitly, so a label left green by an earlier level-up does not keep
            // that colour.
            after!.color = row.Rises ? Higher : Color.white;
        }
    }

    /// <summary>One row's value before and after the level-up.</summary>
    public readonly record struct Row(int Before, int After)
    {
        /// <summary>
        /// Strictly less: 3 to 4 rises, 3 to 3 does not.
        /// </summary>
        public bool Rises => Before < After;
    }
}
