using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>
/// Kills and loot: kill counts and scores, kill coins flown to the gold counter, reward boxes flown to the
/// launcher, and the currency handlers that put what arrives into the inventory and onto the counters.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Coins a boss kill flies to the counter; only the last one pays.</summary>
    public const int BossCoins = 9;

    /// <summary>Game seconds between two of a boss's coins.</summary>
    public const float BossCoinSeconds = 0.1f;

    /// <summary>Real seconds before a count effect pulses the counters.</summary>
    public const float CountEffectDelay = 0.25f;

    // ---- kills ------------------------------------------------------------------------------

    public void EVENT_KILL_ENEMY(KvUnitBlock block, bool byMeteor)
    {
        ArgumentNullException.ThrowIfNull(block);
        var score = MobScore(block);
        switch (block.typeMob)
        {
            case KvUnitBlock.Type.NORMAL:
                mobKill++;
                mobKillScore += score;
                break;
            case KvUnitBlock.Type.LEADER:
                miniBossKill++;
                miniBossKillScore += score;
                break;
        }

        FlyGold(block, false, true, byMeteor);
    }

    public void EVENT_KILL_ENEMY_BOSS(KvUnitBlock block, float delay, bool byMeteor)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (block.typeMob == KvUnitBlock.Type.BOSS)
        {
            bossKill++;
            bossKillScore += MobScore(block);
        }

        StartCoroutine(CoroutineBossKill(block, delay, byMeteor));
    }

    private static uint MobScore(KvUnitBlock block) => (uint)Math.Max(0, KvData.Static?.GetMob().GetScore(block.GetId()) ?? 0);

    // The block goes back to the pool meanwhile: its kind, level and place are read now.
    private IEnumerator CoroutineBossKill(KvUnitBlock boss, float delay, bool byMeteor)
    {
        var at = boss.transform.position;
        var gold = KillGold(boss);
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        for (var i = 0; i < BossCoins; i++)
        {
            if (i > 0)
            {
                yield return new WaitForSeconds(BossCoinSeconds);
            }

            FlyGoldFrom(at, gold, true, i == BossCoins - 1);
        }
    }

    /// <summary>The strong spell, when the spell manager is there.</summary>
    public void SpellStrong() => spellManager?.Spell_Strong();

    // ---- currency events --------------------------------------------------------------------

    /// <summary>Gold arriving: the balance only when it pays; the counter effect always.</summary>
    public void EVENT_ADD_GOLD(int gold, bool isBig, bool needGoldPlus)
    {
        if (needGoldPlus && KvInven.Static is { } inven)
        {
            inven.haveGold += gold;
        }

        SetDigitWithScaling(KvInven.Static?.haveGold ?? 0, textGold);
        PlayEffectTextScale(originalLocalScaleGold, textGold, 2.5f);
        JxEventListener.Broadcast(GameEvents.EVENT_FXGUI_PLAY, KvSkeletonAnimator.EVENT.GAIN_GOLD);
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.COIN_GET);
        StartCoroutine(nameof(CoroutineEffectAddGold), gold);
        if (needGoldPlus)
        {
            listAddGold.Add(new KvUIDigitEffect.AddGoldData(isBig, gold));
        }
    }

    public void EVENT_ADD_GEM(int gems)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveGem += gems;
            SetDigitWithScaling(inven.haveGem, textHaveGem);
        }

        EVENT_REFRESH_UI();
        StartCoroutine(nameof(CoruotineEffectAddGem), gems);
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.COIN_GET);
    }

    /// <summary>Gems the server has confirmed (missions, mail, the box): the same as gems that arrive.</summary>
    public void EVENT_ADD_GEM_BY_MISSION(int gems) => EVENT_ADD_GEM(gems);

    public void EVENT_ADD_PARTS(int parts)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveParts += parts;
        }

        Show(tipGetParts, true);
        EVENT_REFRESH_UI();
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.COIN_GET);
    }

    public void EVENT_ADD_BULLET(int bullets)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveBullet += bullets;
        }

        // Off and on again: the launcher's weapon display redraws its bullets.
        if (playerScript && playerScript!.weaponRoot is { } weapons)
        {
            weapons.SetActive(false);
            weapons.SetActive(true);
        }

        EVENT_REFRESH_UI();
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.COIN_GET);
    }

    // A strong box casts the strong spell once, whatever the count.
    public void EVENT_ADD_STRONG(int count)
    {
        SpellStrong();
        EVENT_REFRESH_UI();
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.COIN_GET);
    }

    // ---- count effects ----------------------------------------------------------------------

    private static IEnumerator WaitRealtime(float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    private IEnumerator CoroutineEffectAddGold(int amount)
    {
        yield return WaitRealtime(CountEffectDelay);
        var gemStore = Shown(storeGemRoot);
        var goldStore = Shown(storeGoldRoot);
        if (gemStore)
        {
            PlayEffectTextScaleByLumoTween(Vector3.One, textStoreGemHaveGold, 1.35f, 0f);
        }

        if (goldStore)
        {
            PlayEffectTextScaleByLumoTween(Vector3.One, textStoreGoldHaveGold, 1.35f, 0f);
        }

        if (gemStore)
        {
            AddDigitEffectNormal(textStoreGemHaveGold, amount, "+");
        }

        if (goldStore)
        {
            AddDigitEffectNormal(textStoreGoldHaveGold, amount, "+");
        }

        if (KvInven.Static is { } inven)
        {
            SetDigitWithScaling(inven.haveGem, textStoreGemHaveGem);
            SetDigitWithScaling(inven.haveGem, textStoreGoldHaveGem);
            SetDigitWithScaling(inven.haveGold, textStoreGemHaveGold);
            SetDigitWithScaling(inven.haveGold, textStoreGoldHaveGold);
        }

        if (Shown(startRoot))
        {
            PlayEffectTextScaleByLumoTween(Vector3.One, textHaveGold, 1.5f, 0f);
            AddDigitEffectNormal(textHaveGold, amount, "+");
        }

        if (gameRoot && gameRoot!.gameObject.activeInHierarchy)
        {
            PlayEffectTextScaleByLumoTween(Vector3.One, textHaveGoldInGame, 1.5f, 0f);
            AddDigitEffectNormal(textHaveGoldInGame, amount, "+");
        }

        EVENT_REFRESH_UI();
    }

    private IEnumerator CoruotineEffectAddGem(int amount)
    {
        yield return WaitRealtime(CountEffectDelay);
        var lobby = Shown(startRoot);
        var battle = gameRoot && gameRoot!.gameObject.activeInHierarchy;
        var gemStore = Shown(storeGemRoot);
        var goldStore = Shown(storeGoldRoot);
        PulseIf(lobby, textHaveGem);
        PulseIf(battle, textHaveGemInGame);
        PulseIf(gemStore, textStoreGemHaveGem);
        PulseIf(goldStore, textStoreGoldHaveGem);
        if (gemStore)
        {
            AddDigitEffectNormal(textStoreGemHaveGem, amount, "+");
        }

        if (goldStore)
        {
            AddDigitEffectNormal(textStoreGoldHaveGem, amount, "+");
        }

        if (lobby)
        {
            AddDigitEffectNormal(textHaveGem, amount, "+");
        }

        if (battle)
        {
            AddDigitEffectNormal(textHaveGemInGame, amount, "+");
        }

        if (KvInven.Static is { } inven)
        {
            SetDigitWithScaling(inven.haveGem, textStoreGemHaveGem);
            SetDigitWithScaling(inven.haveGem, textStoreGoldHaveGem);
        }

        EVENT_REFRESH_UI();
    }

    private static void PulseIf(bool on, Text? text)
    {
        if (on)
        {
            PlayEffectTextScaleByLumoTween(Vector3.One, text, 1.5f, 0f);
        }
    }

    // The gold pop queue: one pop at most every half second of game time, oldest first; runs for the game master's life.
    private IEnumerator CoroutineAddGoldEffect()
    {
        var since = 0f;
        while (true)
        {
            if (since > GoldPopSeconds && listAddGold.Count > 0)
            {
                since = 0f;
                var data = listAddGold[0];
                listAddGold.RemoveAt(0);
                PopDigit(DigitEffectYellow, textGold, "+", data.goldAmount, data.isBig);
            }

            since += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>The small digit pop over a counter ("+12"); null without the template or the counter.</summary>
    public GameObject? AddDigitEffectNormal(Component? parent, int amount, string prefix) =>
        PopDigit(DigitEffectYellowNormal, parent, prefix, amount, false);

    /// <summary>Pops a digit effect over a counter; null without the template or the counter.</summary>
    public static GameObject? PopDigit(string template, Component? counter, string sign, long amount, bool isBig)
    {
        if (!counter || JxObjectPool.Static?.Take(template) is not { } go)
        {
            return null;
        }

        go.SetActive(true);
        go.transform.SetParent(counter!.transform, false);
        if (go.GetComponent<Text>() is { } text)
        {
            text.text = sign + DigitWithScaling(amount);
        }

        go.GetComponent<KvUIDigitEffect>()?.StartEffect(isBig);
        return go;
    }

    // ---- experience -------------------------------------------------------------------------

    /// <summary>Adds experience (0 redraws the gauge) and pulses its percent.</summary>
    public void CallbackFlytoAddExp(int exp)
    {
        if (KvInven.Static is { } inven)
        {
            inven.shipExp += exp;
            if (imageGaugeExp)
            {
                imageGaugeExp!.fillAmount = ExpFill(inven.shipLevel, inven.shipExp);
            }
        }

        PlayEffectTextScale(Vector3.One, textExpCurrent, 1.35f);
        EVENT_REFRESH_UI();
    }

    /// <summary>
    /// How far the ship level's experience has come, 0..1: (exp - previous level's "exp") over the level's
    /// span; a level whose "exp" equals the previous one is full rather than a division by zero.
    /// </summary>
    public static float ExpFill(int shipLevel, long shipExp)
    {
        var level = Math.Max(1, shipLevel);
        var table = KvData.Static?.GetLevel();
        var cur = table?.GetDataLong(level, "exp") ?? 0L;
        var prev = level >= 2 ? table?.GetDataLong(level - 1, "exp") ?? 0L : 0L;
        var span = cur - prev;
        return span <= 0 ? 1f : (float)(shipExp - prev) / span;
    }
    /// <summary>Seconds a kill coin takes to the gold counter.</summary>
    public const float CoinFlightSeconds = 0.85f;

    // Without an ad buff manager its factors count as 1.
    private static float GoldBuff => BuffSystemMgr.Static?.GoldBuff ?? 1f;

    private static float GemBuff => BuffSystemMgr.Static?.GemBuff ?? 1f;

    private static float GoldDouble => EventMgr.Instance.IsEventOpen(eEVENT.GOLD_DOUBLE) ? 2f : 1f;

    private static float GemDouble => EventMgr.Instance.IsEventOpen(eEVENT.GEM_DOUBLE) ? 2f : 1f;

    /// <summary>The value of a gold box for a block kind in the current wave.</summary>
    public int GoldBoxValue(KvUnitBlock.Type typeMob) =>
        (int)MathF.Floor(GoldBuff * ((KvInven.Static?.GetGoldBoxPoint(typeMob, currentWave) ?? 0) * GoldDouble));

    /// <summary>The value of a gem box.</summary>
    public static int GemBoxValue() => (int)MathF.Floor(GemDouble * GemBuff);

    /// <summary>The gold of a block's kill coin in the current stage and wave.</summary>
    public int KillGold(KvUnitBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var stage = currentStage;
        var point = KvInven.Static?.GetKillPoint(block.level, block.typeMob, stage, currentWave) ?? 0;
        return (int)MathF.Floor(GoldBuff * (point * GoldDouble));
    }

    /// <summary>Flies a block's kill coin from where it shows to the gold counter; a meteor kill flies the same.</summary>
    public KvUIScore? FlyGold(KvUnitBlock block, bool isBig, bool needGoldPlus, bool byMeteor)
    {
        ArgumentNullException.ThrowIfNull(block);
        return FlyGoldFrom(block.transform.position, KillGold(block), isBig, needGoldPlus);
    }

    /// <summary>Flies a kill coin worth <paramref name="gold"/> from where a world point shows on the screen to the gold counter.</summary>
    public KvUIScore? FlyGoldFrom(Vector3 worldPosition, int gold, bool isBig, bool needGoldPlus)
    {
        if (JxObjectPool.Static?.Take(KvUIScore.TemplateName) is not { } go)
        {
            return null;
        }

        go.SetActive(true);
        if (scoreRoot)
        {
            go.transform.SetParent(scoreRoot, false);
        }

        var start = WorldToScoreRoot(worldPosition);
        go.transform.position = start;
        if (needGoldPlus)
        {
            stageGoldSum += gold;
        }

        var score = go.GetComponent<KvUIScore>();
        score?.FlyTo(gold, start, GoldCounterPoint(), isBig, needGoldPlus, CoinFlightSeconds);
        return score;
    }

    public KvUIBox? FlyGoldBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus)
    {
        var value = GoldBoxValue(typeMob);
        stageGoldSum += value;
        return FlyBox(KvUIBoxGold.Template, value, fromPosition, isBig, needGoldPlus);
    }

    public KvUIBox? FlyGemBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus)
    {
        var value = GemBoxValue();
        stageGemSum += value;
        return FlyBox(KvUIBoxGem.Template, value, fromPosition, isBig, needGoldPlus);
    }

    public KvUIBox? FlyPartsBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus)
    {
        stagePartsSum += 1;
        return FlyBox(KvUIBoxParts.Template, 1, fromPosition, isBig, needGoldPlus);
    }

    public KvUIBox? FlyBulletBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus) =>
        FlyBox(KvUIBoxBullet.Template, 1, fromPosition, isBig, needGoldPlus);

    public KvUIBox? FlyWeaponBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus) =>
        FlyBox(KvUIBoxStrong.Template, 1, fromPosition, isBig, needGoldPlus);

    private KvUIBox? FlyBox(string template, int value, Vector3 fromPosition, bool isBig, bool needGoldPlus)
    {
        if (JxObjectPool.Static?.Take(template) is not { } go)
        {
            return null;
        }

        go.SetActive(true);
        go.transform.position = fromPosition;
        var box = go.GetComponent<KvUIBox>();
        box?.FlyTo(value, fromPosition, BoxTarget(), isBig, needGoldPlus);
        return box;
    }

    /// <summary>What the boxes fly to: the launcher's object once the launcher places one, else the spawn point.</summary>
    public GameObject? boxTarget;

    private GameObject? BoxTarget() => boxTarget ? boxTarget : spawnPoint ? spawnPoint!.gameObject : null;

    /// <summary>
    /// Where a world point shows on the battle screen, in the score root's space: design units from the
    /// middle of the 720 x 1280 area, y up.
    /// </summary>
    public static Vector3 WorldToScoreRoot(Vector3 world)
    {
        if (Camera.main is not { } cam)
        {
            return Vector3.Zero;
        }

        var screen = cam.WorldToScreenPoint(world);
        var design = Screen.letterbox.ScreenToDesign(new Vector2(screen.X, screen.Y));
        return DesignToScoreRoot(design);
    }

    /// <summary>A design point (top left, y down) in the score root's space.</summary>
    public static Vector3 DesignToScoreRoot(Vector2 design) =>
        new(design.X - (GameIdentity.DesignWidth / 2f), (GameIdentity.DesignHeight / 2f) - design.Y, 0f);

    // The gold counter's middle as last laid out.
    private Vector3 GoldCounterPoint()
    {
        if (transformGold && transformGold!.GetComponent<RectTransform>() is { } rt && rt.layoutFrame > 0)
        {
            return DesignToScoreRoot(rt.designRect.center);
        }

        return transformGold ? transformGold!.position : Vector3.Zero;
    }
}
