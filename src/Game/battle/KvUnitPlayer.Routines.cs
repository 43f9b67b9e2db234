/*
 * Runs the launcher's turn as coroutines, one for each playing state: a state routine works or
 * loops until m_State changes, then hands over through NextState. A usual turn goes from IDLE
 * through AIM, ATTACK and WAIT, with RETREAT when the knights are called back, then STAGE_END and
 * IDLE again. The routines share the volley lists, arrivedCount, unitArriveAll and volleyOut, and
 * the two onSkill flags hold them up. Helper coroutines slide the launcher, wait for the secondary
 * weapons and turn the model; their handles are kept so that a restart stops the earlier run.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweens;

namespace Game;

public partial class KvUnitPlayer
{
    /// <summary>A volley still out this long into the wait is forced down.</summary>
    public const float WaitLimitSeconds = 120f;

    /// <summary>Recalled knights still out this long after the recall are forced down.</summary>
    public const float RetreatLimitSeconds = 30f;

    /// <summary>Knights that always fly, even at a clear board.</summary>
    public const int AlwaysFired = 6;

    /// <summary>
    /// Multiplies the aim direction, so the line is this long in world units while that direction
    /// has unit length.
    /// </summary>
    public const float AimLineLength = 8f;

    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]

    private static readonly object?[] ArgsSoundAttack = [SOUND_FX.ATTACK];
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object?[] ArgsSoundRecall = [SOUND_FX.RECALL];
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object?[] ArgsTrue = [true];
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object?[] ArgsFalse = [false];
    /// <summary>
    /// Indexed by the number of the state, so the enum values must stay gapless from 0.
    /// </summary>
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object?[][] ArgsStates = BuildStateArgs();

    private readonly List<Coroutine> cloneRoutines = [];
    /// <summary>
    /// The slide in progress, or one still waiting for the first landing; null once the slide has
    /// reached its target.
    /// </summary>
    private Coroutine? slideRoutine;
    private Coroutine? weaponWaitRoutine;
    private Coroutine? modelTurnRoutine;
    /// <summary>
    /// Set by CoroutineWeaponWait at its end and polled by WeaponWait, which cannot see otherwise
    /// that the inner routine is done.
    /// </summary>
    private bool weaponWaitDone;

    private static object?[][] BuildStateArgs()
    {
        // END is 9, so this makes ten slots and END itself can be looked up too.
        var args = new object?[(int)State.END + 1][];
        for (var i = 0; i < args.Length; i++)
        {
            args[i] = [(State)i];
        }

        return args;
    }

    private static void Announce(State s) => JxEventListener.Broadcast(EventPlayerState, ArgsStates[(int)s]);

    private IEnumerator READY_STATE()
    {
        while (m_State == State.READY)
        {
            yield return null;
        }

        NextState();
    }

    private IEnumerator IDLE_STATE()
    {
        // A recall ends the turn with clones still flying: the last of them ends here, and the knights rest with it.
        var clonesLeft = !unitArriveAll && listUnitClone.Exists(static k => k && k.gameObject.activeSelf);
        // clonesLeft is read before these resets because it depends on unitArriveAll. A zero
        // arrivedCount also makes the next slide wait for a new landing.
        arrivedCount = 0;
        unitArriveAll = false;
        volleyOut = false;
        if (guideLine)
        {
            guideLine!.gameObject.SetActive(false);
        }

        var master = KvGameMaster.Static;
        if (KvInven.Static is { } inven && master is not null)
        {
            // The tip needs both powers at their maximum; one full power alone does not show it.
            if (inven.GetWeaponPower() >= inven.GetWeaponMaxPower() && inven.GetBulletPower() >= inven.GetBulletMaxPower())
            {
                Show(master.tipWeaponPowerFull, true);
            }

            if (inven.GetBulletCount() >= inven.GetBulletMaxCount())
            {
                Show(master.tipBulletCountFull, true);
            }
        }

        TurnModelHome();
        // StartAim refuses a touch until this is set, so no aim can begin before the counters
        // above are reset.
        IdleInited = true;
        // Whatever the turn left out (a recall that ended with clones still flying) goes home now.
        ReleaseVolley();
        if (clonesLeft)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_KNIGHT_ANIMATION, ArgsIdleAnimation);
        }
        if (master is not null)
        {
            Show(master.tipNoWeapon, false);
            Show(master.tipExtraBullet, KvInven.Static is { } i && i.GetExtraWeaponId() > 0 && i.shipLevel >= 2);
        }

        Announce(State.IDLE);
        while (m_State == State.IDLE)
        {
            // Tested on each idle frame, so the event goes out again for as long as the condition
            // holds.
            if (KvTutorial.ShouldStart(master, KvSceneManager.Static, KvInven.Static))
            {
                JxEventListener.Broadcast(GameEvents.EVENT_TUTORIAL_START);
            }

            yield return null;
            // While the thunder skill runs, the routine stays here, and a change of m_State is
            // noticed only after the flag drops.
            while (onSkillThunder)
            {
                yield return null;
            }
        }

        if (master is not null)
        {
            Show(master.tipExtraBullet, false);
        }

        if (guideLine)
        {
            guideLine!.gameObject.SetActive(true);
            guideLine.Aiming();
        }

        // Cleared before the hand-over, so StartAim returns false until the next idle turn.
        IdleInited = false;
        NextState();
    }

    /// <summary>
    /// Entered from IDLE and again when LockAim releases the lock, so everything here must bear
    /// being repeated within one turn.
    /// </summary>
    private IEnumerator AIM_STATE()
    {
        Announce(State.AIM);
        if (weaponRoot)
        {
            weaponRoot!.SetActive(false);
        }

        ShowAimLines(true);
        while (m_State == State.AIM)
        {
            Aim();
            yield return null;
        }

        NextState();
    }

    // One aiming frame: the ground point under the finger, seen from where the aim started, sets the yaw.
    private void Aim()
    {
        // The finger has not moved yet, which would give a drag of zero length. One pixel up the
        // screen, where y grows upward, gives a direction to start with.
        if (currentPosition == clickPosition)
        {
            currentPosition = clickPosition + new Vector3(0f, 1f, 0f);
        }

        // Off the ground there is no new point, so the last direction, yaw and lines stay as they
        // are.
        if (!GetWorldFromScreen(currentPosition, out var point))
        {
            return;
        }

        var d = point - clickPositionWorld;
        // The limit is on the squared length, so it stands for a millionth of a unit. Normalizing
        // a zero vector would give NaN and spoil the direction.
        if (d.LengthSquared() < 1e-12f)
        {
            return;
        }

        fireDirection = Vector3.Normalize(d);
        // Rounding can push the dot product slightly past 1, where Acos returns NaN; hence the
        // clamp.
        var cos = Math.Clamp(Vector3.Dot(Vector3.UnitZ, fireDirection), -1f, 1f);
        var angle = MathF.Acos(cos) * EngineMath.Rad2Deg;
        // Acos gives 0 to 180 degrees without a side, so the sign comes from x. A direction of (1,
        // 0, 0) gives 90, and (-1, 0, 0) gives -90.
        if (Vector3.Dot(fireDirection, Vector3.UnitX) <= 0f)
        {
            angle = -angle;
        }

        aimYaw = angle;
        // Comes before DrawAimLines, which takes its direction from the guide line when there is
        // one.
        guideLine?.UpdateAimDirection(angle);
        if (modelRoot)
        {
            // A turn home still running would write the same rotation on later frames and pull the
            // model off the aim.
            StopModelTurn();
            modelRoot!.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * EngineMath.Deg2Rad);
        }

        DrawAimLines(point);
    }

    private void DrawAimLines(Vector3 groundPoint)
    {
        // Without an arrow mark the line starts at the launcher itself, the same fallback
        // ATTACK_STATE uses for the knights.
        var muzzle = arrowMark ? arrowMark!.position : transform.position;
        var aim = guideLine ? guideLine!.aimDirection : fireDirection;
        if (lineRenderer)
        {
            lineRenderer!.positionCount = 2;
            lineRenderer.SetPosition(0, muzzle);
            lineRenderer.SetPosition(1, muzzle + (aim * AimLineLength));
        }

        if (lineRendererOffset)
        {
            // The drag itself, on the ground: where the finger started to where it is.
            lineRendererOffset!.positionCount = 2;
            // Both ends are raised by 0.2 so that the line lies above the ground it was measured
            // on.
            lineRendererOffset.SetPosition(0, clickPositionWorld + new Vector3(0f, 0.2f, 0f));
            lineRendererOffset.SetPosition(1, groundPoint + new Vector3(0f, 0.2f, 0f));
        }
    }

    /// <summary>
    /// Does not call Aim, so direction, yaw and lines keep the values of the last AIM frame while
    /// the finger moves on. Attack may fire from here, and LockAim(false) goes back to AIM.
    /// </summary>
    private IEnumerator AIM_LOCK_STATE()
    {
        TintLines(Color.red);
        Announce(State.AIM_LOCK);
        while (m_State == State.AIM_LOCK)
        {
            yield return null;
        }

        // Runs whichever state follows, so the red tint does not carry over into the next aim.
        TintLines(Color.white);
        NextState();
    }

    private void TintLines(Color color)
    {
        if (lineRenderer)
        {
            lineRenderer!.material.color = color;
        }

        if (lineRendererOffset)
        {
            lineRendererOffset!.material.color = color;
        }
    }

    /// <summary>
    /// Builds the volley, launches it knight by knight, then chooses RETREAT or WAIT unless
    /// something else has changed the state meanwhile.
    /// </summary>
    private IEnumerator ATTACK_STATE()
    {
        // True when the launch was cut short; the closing pause of 0.2 s is then skipped.
        var exit = false;
        volleyOut = false;
        SetTrigger("attack");
        ShowAimLines(false);
        if (guideLine)
        {
            guideLine!.gameObject.SetActive(false);
        }

        var master = KvGameMaster.Static;
        if (master is not null)
        {
            Show(master.tipNoWeapon, false);
            Show(master.tipWeaponPowerFull, false);
            Show(master.tipBulletCountFull, false);
        }

        Announce(State.ATTACK);
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, ArgsSoundAttack);
        if (!IsChallenge)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_PLAYER_FIRED);
        }

        if (listUnitField.Count > 0)
        {
            Debug.LogWarning("ATTACK_STATE - unit field count - " + listUnitField.Count);
            listUnitField.Clear();
        }

        // Must come before FireDelay, since the buff pass at its end works out the fireSpeedupSum
        // that the delay is shortened by.
        BuildVolley();
        var delay = FireDelay();
        var direction = guideLine ? guideLine!.aimDirection : fireDirection;
        for (var i = 0; i < listUnitAll.Count; i++)
        {
            // Knights not launched yet stay in listUnitAll but do not enter listUnitFired.
            if (onSkillThunder || m_State == State.RETREAT)
            {
                exit = true;
                break;
            }

            // Indexes 0 to 5 fly whatever the board holds; from the seventh knight on, a monster
            // must be left.
            if (i >= AlwaysFired && !BoardHasMonster())
            {
                exit = true;
                break;
            }

            // The spear trap only pauses the launch; it goes on with the same knight afterwards.
            while (onSkillSpearTrap)
            {
                yield return null;
            }

            var knight = listUnitAll[i];
            knight.gameObject.SetActive(true);
            knight.Fire(direction, moveSpeedupSum);
            knight.transform.position = arrowMark ? arrowMark!.position : transform.position;
            listUnitFired.Add(knight);
            if (i == listUnitAll.Count - 1)
            {
                break;
            }

            // The one percent margin keeps float error in the summed steps from ending the wait a
            // step early. With a delay of 0.1 and a fixed step of 0.02, five steps sum to about
            // 0.1 and do not pass; the sixth addition does, so five fixed steps are waited.
            var tolerance = delay * 0.01f;
            var acc = 0f;
            while (true)
            {
                acc += Time.fixedDeltaTime;
                if (acc - tolerance > delay)
                {
                    break;
                }

                yield return WaitForFixedUpdate.Instance;
            }
        }

        // Set before the check below, because knights can come down while others are still
        // leaving, and the last landing may already be past.
        volleyOut = true;
        if (listUnitFired.Count > 0)
        {
            CheckAllBack();
        }

        if (!exit)
        {
            yield return new WaitForSeconds(0.2f);
        }

        // Undoes the factor ApplyBuffSpeedup put on the animator, which would otherwise multiply
        // up from volley to volley.
        if (animControl is not null)
        {
            animControl.speed = 1f;
        }

        SetTrigger("idle");
        // The state is tested because a recall from outside may have changed it during the launch.
        // Thunder or a clear board calls the knights back at once, unless dontRetreat forbids it.
        if (!dontRetreat && (onSkillThunder || !BoardHasMonster()) && m_State == State.ATTACK)
        {
            SetNextState(State.RETREAT);
        }

        if (m_State == State.ATTACK)
        {
            SetNextState(State.WAIT);
        }

        NextState();
    }

    /// <summary>
    /// Waits for the volley to come down while a timer brings the speed-up, the recall tip and at
    /// last the forced landing.
    /// </summary>
    private IEnumerator WAIT_STATE()
    {
        CheckAndMoveToNextPosition();
        Announce(State.WAIT);
        var speedup = false;
        var tip = false;
        var timer = 0f;
        // With an empty volley no landing would ever end the wait, so it counts as arrived from
        // the start.
        if (listUnitAll.Count == 0)
        {
            unitArriveAll = true;
        }

        var config = Config;
        while (m_State == State.WAIT)
        {
            // The flag makes this happen once per wait; repeated calls would raise the knights'
            // speed on every frame.
            if (!speedup && timer > config.speedIncreaseTime)
            {
                speedup = true;
                JxEventListener.Broadcast(KvCollideWall.EventSpeedup, ArgsTrue);
                foreach (var k in listUnitAll)
                {
                    k.IncreaseSpeed(config.speedIncreaseRatio);
                }
            }

            if (!tip && timer > config.recallTipDisplayTime)
            {
                tip = true;
                JxEventListener.Broadcast(GameEvents.EVENT_DISPLAY_RECALL_TIP, ArgsTrue);
            }

            // Frames spent in the spear trap loop below do not pass here, so the pause hardly
            // counts toward the limits.
            timer += Time.deltaTime;
            if (!dontRetreat && !BoardHasMonster())
            {
                SetNextState(State.RETREAT);
            }

            // Tested after the recall, so a volley that is already down ends the turn. Challenge
            // mode goes straight to IDLE and skips the EVENT_ATTACK_STATE_END of STAGE_END.
            if (unitArriveAll)
            {
                SetNextState(IsChallenge ? State.IDLE : State.STAGE_END);
            }

            if (timer > WaitLimitSeconds)
            {
                ForceDown();
                SetNextState(State.STAGE_END);
            }

            yield return null;
            while (onSkillSpearTrap)
            {
                yield return null;
            }
        }

        // RETREAT_STATE waits for the weapons at its own end, so waiting here too would hold back
        // the recall.
        if (m_State != State.RETREAT && !IsChallenge)
        {
            yield return WeaponWait();
        }

        // Sent on each way out of the wait, even when the tip or the speed-up never came on.
        JxEventListener.Broadcast(GameEvents.EVENT_DISPLAY_RECALL_TIP, ArgsFalse);
        JxEventListener.Broadcast(KvCollideWall.EventSpeedup, ArgsFalse);
        NextState();
    }

    // The time limits: every knight still out goes through the grounding handler, once each.
    private void ForceDown()
    {
        volleyOut = true;
        // A copy of the three lists, because the handler may take knights out of them, and
        // changing a List during its own foreach throws.
        var all = new List<KvUnitMyBase>(listUnitFired.Count + listUnitField.Count + listUnitClone.Count);
        all.AddRange(listUnitFired);
        all.AddRange(listUnitField);
        all.AddRange(listUnitClone);
        foreach (var k in all)
        {
            EVENT_UNIT_GROUNDED(k);
        }

        ReleaseVolley();
        listUnitField.Clear();
    }

    /// <summary>
    /// Reached from WAIT, or directly from ATTACK when the board is clear or thunder strikes. Sends
    /// the active knights to the retreat point and ends the turn once none is left out.
    /// </summary>
    private IEnumerator RETREAT_STATE()
    {
        Announce(State.RETREAT);
        SetTrigger("Spell_Thunder");
        yield return new WaitForSeconds(0.25f);
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, ArgsSoundRecall);
        var target = retreatPoint ? retreatPoint!.position : transform.position;
        // Knights that never flew or are already down are inactive and must not be sent flying
        // again.
        foreach (var k in listUnitAll)
        {
            if (k && k.gameObject.activeSelf)
            {
                k.Retreat(target);
            }
        }

        foreach (var k in listUnitClone)
        {
            if (k && k.gameObject.activeSelf)
            {
                k.Retreat(target);
            }
        }

        // Gives the knights a second of flight before their layer changes to the recalled one.
        yield return new WaitForSeconds(1f);
        foreach (var k in listUnitAll)
        {
            if (k)
            {
                JxUtil.SetLayerReculsively(k.gameObject, KvBattleLayers.Recalled);
            }
        }

        // Coming straight from ATTACK, no slide has been started for this volley; coming from
        // WAIT, this replaces the running one.
        CheckAndMoveToNextPosition();
        var timer = 0f;
        while (m_State == State.RETREAT)
        {
            while (onSkillSpearTrap)
            {
                yield return null;
            }

            // The test looks at listUnitAll and listUnitField but not at listUnitClone, so the
            // turn can end with clones in the air; IDLE_STATE deals with those.
            if (!IsThereActiveUnit())
            {
                SetNextState(IsChallenge ? State.IDLE : State.STAGE_END);
            }

            // The timer starts only after the 1.25 s of pauses above.
            if (timer > RetreatLimitSeconds)
            {
                ForceDown();
                SetNextState(State.STAGE_END);
            }

            timer += Time.deltaTime;
            yield return null;
        }

        if (!IsChallenge)
        {
            yield return WeaponWait();
        }

        NextState();
    }

    /// <summary>
    /// Has no loop: it announces the end of the attack and passes on to IDLE within the same call.
    /// </summary>
    private IEnumerator STAGE_END_STATE()
    {
        Announce(State.STAGE_END);
        JxEventListener.Broadcast(GameEvents.EVENT_ATTACK_STATE_END);
        TurnModelHome();
        SetNextState(State.IDLE);
        NextState();
        if (KvGameMaster.Static is { } master)
        {
            Show(master.tipNoWeapon, false);
        }

        // The only yield in the method; without one it would not compile as an iterator.
        yield return null;
    }

    /// <summary>
    /// Holds the launcher, model facing forward, until m_State is changed from elsewhere.
    /// </summary>
    private IEnumerator BREAK_STATE()
    {
        TurnModelHome();
        while (m_State == State.BREAK)
        {
            yield return null;
        }

        NextState();
    }

    /// <summary>Restarts the slide toward where the first knight of the volley landed.</summary>
    private void CheckAndMoveToNextPosition()
    {
        // Two slides at once would both write the position, so the earlier one is stopped first.
        if (slideRoutine is not null)
        {
            StopCoroutine(slideRoutine);
        }

        slideRoutine = StartCoroutine(CoroutineSlide());
    }

    private IEnumerator CoroutineSlide()
    {
        // Until the first knight lands, firstArrivedPosition does not belong to this volley.
        while (arrivedCount <= 0)
        {
            yield return null;
        }

        var p = transform.position;
        // Only x follows the landing; y and z stay. A landing at x = 14 gives a target of 10.
        var target = new Vector3(Math.Clamp(firstArrivedPosition.X, -SlideLimitX, SlideLimitX), p.Y, p.Z);
        while (true)
        {
            var now = transform.position;
            // A squared distance, so the slide snaps within 0.001 units. Lerp only comes nearer by
            // a share each frame and would not end by itself.
            if (Vector3.DistanceSquared(now, target) < 0.000001f)
            {
                transform.position = target;
                break;
            }

            // At 0.02 s per frame a fifth of the remaining way is covered; from 0.1 s the clamp
            // makes it the whole way, with no overshoot.
            transform.position = Vector3.Lerp(now, target, Math.Clamp(Time.deltaTime * 10f, 0f, 1f));
            yield return null;
        }

        slideRoutine = null;
    }

    // Waits until every placed weapon rests in IDLE with none of its shots in flight; at least a frame when any is placed.
    private IEnumerator WeaponWait()
    {
        if (weaponWaitRoutine is not null)
        {
            StopCoroutine(weaponWaitRoutine);
        }

        // Cleared before the start, since with no weapon placed the routine reaches its end
        // without a single yield.
        weaponWaitDone = false;
        weaponWaitRoutine = StartCoroutine(CoroutineWeaponWait());
        while (!weaponWaitDone)
        {
            yield return null;
        }
    }

    private IEnumerator CoroutineWeaponWait()
    {
        if (listSecondaryWeapon.Count > 0)
        {
            while (true)
            {
                var pending = false;
                foreach (var w in listSecondaryWeapon)
                {
                    // Destroyed weapons are passed over, so they cannot hold up the turn.
                    if (w && (w.GetState() != KvUnitSecondaryWeapon.State.IDLE || w.listShot.Count > 0))
                    {
                        pending = true;
                        break;
                    }
                }

                // The yield stands between test and exit, so one more frame passes after the
                // weapons are found at rest.
                yield return null;
                if (!pending)
                {
                    break;
                }
            }
        }

        weaponWaitDone = true;
        weaponWaitRoutine = null;
    }

    /// <summary>
    /// Makes a copy of the source at its place, plays half a second of growing, spinning and
    /// shrinking, then fires it.
    /// </summary>
    private IEnumerator CoroutineClone(KvUnitMyBase source)
    {
        var from = source.transform.position;
        KvFxControl.PlayOnce("CFXM_Clone", from + new Vector3(0f, 1f, 0f), 0.5f);
        // The first value of the CLONE skill is the ammo id of the knight to create, which need
        // not match the source's own.
        var ammoId = source.GetSkillValue_1(KvUnitMyBase.SkillType.CLONE);
        if (AddUnitFromTable(ammoId, 0, true) is not { } clone)
        {
            yield break;
        }

        clone.gameObject.SetActive(true);
        // Listed before the first pause, so that a recall or a forced landing finds the clone even
        // while it is still spinning.
        listUnitClone.Add(clone);
        clone.transform.position = from;
        // Kept so that the second tween can bring the clone back to its own size after the growth
        // to 1.75 times.
        var scale = clone.transform.localScale;
        var go = clone.gameObject;
        Tween.ScaleTo(go, Tween.Hash("scale", scale * 1.75f, "time", 0.25f, "easetype", EaseType.EaseOutCubic));
        Tween.RotateAdd(go, Tween.Hash("amount", new Vector3(0f, 360f * GameRandom.Range(1.8f, 2.2f), 0f), "time", 0.5f));
        yield return new WaitForSeconds(0.25f);
        Tween.ScaleTo(go, Tween.Hash("scale", scale, "time", 0.25f, "easetype", EaseType.EaseInCubic));
        yield return new WaitForSeconds(0.25f);
        // The clone may have been put away during the half second, for instance by the time limit;
        // it must not be fired then.
        if (go.activeSelf)
        {
            clone.Fire(moveSpeedupSum);
        }
    }

    /// <summary>Turns the model back to facing forward in 0.2 s.</summary>
    private void TurnModelHome()
    {
        // Without a model there is nothing to turn, and a disabled launcher cannot run the
        // coroutine.
        if (!modelRoot || !isActiveAndEnabled)
        {
            return;
        }

        StopModelTurn();
        modelTurnRoutine = StartCoroutine(CoroutineTurnHome(modelRoot!.transform));
    }

    private void StopModelTurn()
    {
        if (modelTurnRoutine is not null)
        {
            StopCoroutine(modelTurnRoutine);
            modelTurnRoutine = null;
        }
    }

    private static IEnumerator CoroutineTurnHome(Transform model)
    {
        const float duration = 0.2f;
        var start = model.localRotation;
        // Each step blends from the fixed start, so the turn has even speed. With 0.08 s frames
        // the shares are 0, 0.4 and 0.8, and then the loop ends.
        for (var t = 0f; t < duration; t += Time.deltaTime)
        {
            model.localRotation = Quaternion.Slerp(start, Quaternion.Identity, t / duration);
            yield return null;
        }

        // The last share falls short of 1, so the exact forward rotation is set here.
        model.localRotation = Quaternion.Identity;
    }
}
