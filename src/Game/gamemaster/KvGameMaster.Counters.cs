namespace Game;

/// <summary>
/// The launcher's announced states (shots counted, the drag tip, the challenge's recall button), the
/// spells' hold on the finger, and the counters' redraw when the inventory changes under them.
/// </summary>
public partial class KvGameMaster
{
    // The launcher's idle turn began and the drag tip is not decided yet.
    private bool dragTipPending;

    // A spell takes the finger: the aim in hand ends, and the princess turns to watch.
    public void EVENT_SPELL_START(KvSpell.Type type)
    {
        Show(tipShoot, false);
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
                ShowRecallInChallenge(false);
                break;
            case KvUnitPlayer.State.RETREAT:
                ShowRecallInChallenge(false);
                break;
            case KvUnitPlayer.State.AIM:
                dragTipPending = false;
                if (monsterApproachWarning)
                {
                    forceBreakAlert = true;
                }

                Show(tipShoot, false);
                break;
            case KvUnitPlayer.State.ATTACK:
                playerShotCount++;
                ShowRecallInChallenge(true);
                break;
        }
    }

    private void ShowRecallInChallenge(bool on)
    {
        if (gameMode == GameMode.CHALLENGE)
        {
            Show(buttonQuickChallengeRecall, on);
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
            && !onMessage && !(spellManager && spellManager!.onSpell)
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

    // Once a frame: the pending drag tip, and the counters when the inventory changed them elsewhere.
    private void StepCounters()
    {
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
}
