/*
 * Shows a set of skeleton animations when EVENT_FXGUI_PLAY arrives with the selected event, and
 * hides them by a timer or on EVENT_FXGUI_STOP. Awake registers for both events and OnDestroy
 * removes the registration. The timer's handle is kept so that a repeated play can replace it.
 */
using System.Collections;
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>Plays its screen animations when the game master raises its moment, and hides them after their length.</summary>
public class KvSkeletonAnimator : Behaviour
{
    public enum EVENT
    {
        GAIN_GOLD = 0,
        LEVEL_UP = 1,
        ADD_KNIGHT = 2,
        ENABLE_BUTTON_BUY = 3,
        ENABLE_BUTTON_UPGRADE = 4,
        ENABLE_BUTTON_THUNDER = 5,
        ENABLE_BUTTON_SPEAR_TRAP = 6,
        ENABLE_BUTTON_HEAL = 7,
        NEW_RECORD = 8,
        NEW_RECORD_RESULT = 9,
        KNIGHT_UPGRADE = 10,
        DAILY_MISSION_GOLD = 11,
        DAILY_MISSION_GEM = 12,
        END = 13,
    }

    /// <summary>
    /// Picks which raised event this object answers; with END left in place, the ordinary events
    /// pass it by.
    /// </summary>
    public EVENT eventSelected = EVENT.END;

    public SkeletonAnimation[] arrayAnimation = [];

    /// <summary>Seconds shown; -1 uses the longest animation.</summary>
    public float playTime = -1f;

    public bool isReserved;

    /// <summary>
    /// The pending hide, or null once it has run.
    /// </summary>
    private Coroutine? stopping;

    protected override void Awake()
    {
        JxEventListener.AddListener(GameEvents.EVENT_FXGUI_PLAY, this);
        JxEventListener.AddListener(GameEvents.EVENT_FXGUI_STOP, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_FXGUI_PLAY(EVENT inEvent)
    {
        if (!gameObject.activeInHierarchy || inEvent != eventSelected)
        {
            return;
        }

        // With playTime at -1 and animations of 1.2 and 2 seconds, the hide comes after 2. A
        // playTime of 0 also falls back to the longest.
        var longest = 0f;
        foreach (var animation in arrayAnimation)
        {
            animation.Reset();
            animation.gameObject.SetActive(true);
            longest = Math.Max(longest, animation.currentAnimationLength);
        }

        // Without this, a replay 1.5 seconds into a 2 second show would be hidden by the first
        // timer after half a second.
        if (stopping is not null)
        {
            StopCoroutine(stopping);
        }

        stopping = StartCoroutine(CoroutineStop(playTime > 0f ? playTime : longest));
        isReserved = false;
    }

    /// <summary>
    /// Leaves a pending timer running: it merely hides what is already hidden, and a new play
    /// cancels it first.
    /// </summary>
    public void EVENT_FXGUI_STOP(EVENT inEvent)
    {
        if (inEvent != eventSelected)
        {
            return;
        }

        foreach (var animation in arrayAnimation)
        {
            animation.Reset();
            animation.gameObject.SetActive(false);
        }
    }

    private IEnumerator CoroutineStop(float inDuration)
    {
        yield return new WaitForSeconds(inDuration);
        foreach (var animation in arrayAnimation)
        {
            animation.gameObject.SetActive(false);
        }

        stopping = null;
    }
}
