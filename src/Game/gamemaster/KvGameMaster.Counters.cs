using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The least of the battle's counters that a run needs: kills and loot credited to the inventory, the
/// rampart's hit points and lives, the mob-move timer, the alerts, the drag and recall tips, and the
/// spells' hold on the finger.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Game seconds the boss alert banner stays.</summary>
    public const float BossAlertSeconds = 2.5f;

    /// <summary>Coins a boss kill flies to the counter.</summary>
    public const int BossCoins = 9;

    /// <summary>Game seconds the boss alert has left; 0 when hidden.</summary>
    public float bossAlertLeft;

    /// <summary>The mob-approach warning shows.</summary>
    public bool monsterApproachWarning;

    // The launcher's idle turn began and the drag tip is not decided yet.
    private bool dragTipPending;

    public void EVENT_ADD_GOLD(int gold, bool isBig, bool needGoldPlus)
    {
        if (needGoldPlus && KvInven.Static is { } inven)
        {
            inven.haveGold += gold;
            listAddGold.Add(new KvUIDigitEffect.AddGoldData(isBig, gold));

            // The board's reward at the end of a boss battle flies from the board; it is not in the stage sums.
            if (IsBossReward())
            {
                FlyGoldFrom(BoardCentre(), gold, true, false);
            }
        }
    }

    public void EVENT_ADD_GEM(int gems)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveGem += gems;
            PopDigit(DigitEffectYellow, textGem, "+", gems, IsBossReward());
            EVENT_REFRESH_UI();
        }
    }

    public void EVENT_ADD_PARTS(int parts)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveParts += parts;
            EVENT_REFRESH_UI();
        }
    }

    public void EVENT_ADD_BULLET(int bullets)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveBullet += bullets;
        }
    }

    // A strong box casts the strong spell whatever else runs; the amount is not used.
    public void EVENT_ADD_STRONG(int amount) => spellManager?.Spell_Strong();

    public void EVENT_KILL_ENEMY(KvUnitBlock block, bool byMeteor)
    {
        ArgumentNullException.ThrowIfNull(block);
        mobKill++;
        FlyGold(block, false, true, byMeteor);
    }

    // The boss's coins all at once; the last one carries the gold.
    public void EVENT_KILL_ENEMY_BOSS(KvUnitBlock block, float delay, bool byMeteor)
    {
        ArgumentNullException.ThrowIfNull(block);
        bossKill++;
        for (var i = 0; i < BossCoins; i++)
        {
            FlyGold(block, true, i == BossCoins - 1, byMeteor);
        }
    }

    /// <summary>Damage to the rampart: at zero hit points a life goes, and the last life ends the run.</summary>
    public void EVENT_SET_DAMAGE(int damage)
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        var wasStanding = inven.haveHP > 0;
        inven.haveHP = Math.Max(0, inven.haveHP - damage);
        PopDigit(DigitEffectRed, textHP, "-", damage, false);
        if (wasStanding && inven.haveHP == 0)
        {
            inven.haveLife = Math.Max(0, inven.haveLife - 1);
            if (inven.haveLife == 0)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_END_OF_GAME);
            }
            else
            {
                inven.haveHP = ShipHP(inven);
            }
        }

        EVENT_REFRESH_UI();
    }

    /// <summary>The heal skill's power goes back on the rampart, up to the ship's hit points.</summary>
    public void EVENT_RECOVER_HP()
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        var max = ShipHP(inven);
        var hp = inven.haveHP + KvSpell.Amount(inven.GetSpellPowerHeal());
        inven.haveHP = max > 0 ? Math.Min(hp, Math.Max(max, inven.haveHP)) : hp;
        EVENT_REFRESH_UI();
    }

    private static int ShipHP(KvInven inven) => KvData.Static?.GetPlayerShip().GetHP(Math.Max(1, inven.shipLevel)) ?? -1;

    private int shownMoveSeconds;
    private string? shownMoveText;

    public void EVENT_UI_SET_MOBMOVE_TIMER(float left, float duration)
    {
        var seconds = left < 0f ? -1 : (int)MathF.Ceiling(left);
        // Raised every frame: the text is made again only when the shown second changes.
        if (seconds != shownMoveSeconds || shownMoveText is null)
        {
            shownMoveSeconds = seconds;
            shownMoveText = seconds < 0 ? "--" : seconds.ToString(CultureInfo.InvariantCulture) + "s";
        }

        SetText(textMobMoveTimer, shownMoveText);
    }

    public void EVENT_MONSTER_APPROACH_WARNING(bool show)
    {
        monsterApproachWarning = show;
        Show(imageWarningMobApproach, show);
    }

    public void EVENT_DISPLAY_RECALL_TIP(bool inEnable) => Show(tipRecall, inEnable);

    public void EVENT_UI_MSG_BOSS_ALERT(string? image)
    {
        bossAlertLeft = BossAlertSeconds;
        Show(bossAlertRoot, true);
    }

    // A spell takes the finger: the aim in hand ends, and the princess turns to watch.
    public void EVENT_SPELL_START(KvSpell.Type type)
    {
        DropAim();
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_back");
    }

    public void EVENT_SPELL_END(KvSpell.Type type) => JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_front");

    /// <summary>The launcher's announced state: shots are counted and the drag tip is offered in the first turns.</summary>
    public void EVENT_PLAYER_STATE(KvUnitPlayer.State inState)
    {
        if (m_State != State.ON_GAME)
        {
            return;
        }

        switch (inState)
        {
            case KvUnitPlayer.State.IDLE:
                dragTipPending = true;
                OfferDragTip();
                break;
            case KvUnitPlayer.State.AIM:
                dragTipPending = false;
                Show(tipShoot, false);
                break;
            case KvUnitPlayer.State.ATTACK:
                playerShotCount++;
                break;
        }
    }

    // The drag tip teaches the first wave's first volleys; the idle turn may come before the rows are in.
    private void OfferDragTip()
    {
        if (!dragTipPending || !playerScript || playerScript!.GetState() != KvUnitPlayer.State.IDLE)
        {
            return;
        }

        if (currentWave == 1 && enemyForce && enemyForce!.IsThereAnyMonster() && !KvUIPopup.IsThereAny()
            && playerShotCount < (KvConfig.Static?.displayTouchDragTipStage ?? 10) && !monsterApproachWarning
            && tipShoot && !tipShoot!.activeSelf)
        {
            dragTipPending = false;
            if (tipShoot.transform.parent is { } holder && spawnPoint)
            {
                holder.localPosition = WorldToScoreRoot(spawnPoint!.position);
            }

            tipShoot.SetActive(true);
        }
    }

    // Once a frame: the alert's time, the pending drag tip and the counters when they changed.
    private void StepCounters()
    {
        if (bossAlertLeft > 0f)
        {
            bossAlertLeft -= Time.deltaTime;
            if (bossAlertLeft <= 0f)
            {
                bossAlertLeft = 0f;
                Show(bossAlertRoot, false);
            }
        }

        if (m_State == State.ON_GAME)
        {
            OfferDragTip();
        }

        if (KvInven.Static is { } inven)
        {
            var seen = (inven.haveGold, inven.haveGem, inven.haveParts, inven.haveHP, inven.haveLife);
            if (seen != shownCounters)
            {
                shownCounters = seen;
                EVENT_REFRESH_UI();
            }
        }
    }

    private (long Gold, long Gem, int Parts, int HP, int Life) shownCounters = (-1, -1, -1, -1, -1);

    private bool IsBossReward() => enemyForce && enemyForce!.GetState() == KvEnemyForce.State.B_END;

    private static Vector3 BoardCentre() => BattleScene.TileCentre(2, 4, 2f) + new Vector3(2f, 0f, 0f);
}
