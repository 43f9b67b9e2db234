using System.Collections;
using Engine;
using Engine.Tweens;

namespace Game;

/// <summary>Starts a set of UI tweeners when its object is enabled or first starts, after a delay of game time.</summary>
public sealed class JxTweenTrigger : Behaviour
{
    public enum Trigger
    {
        ON_ENABLE = 0,
        ON_START = 1,
        END = 2,
    }

    public float delay;
    public UITweener.Style style = UITweener.Style.Once;
    public UITweener.Method method = UITweener.Method.EaseIn;
    public Trigger trigger = Trigger.ON_ENABLE;
    public UITweener[]? arrayTweener = [];

    protected override void Awake() => Reset();

    protected override void Start()
    {
        if (trigger == Trigger.ON_START)
        {
            Restart();
        }
    }

    protected override void OnEnable()
    {
        if (trigger == Trigger.ON_ENABLE)
        {
            Restart();
        }
    }

    /// <summary>Resets every tweener to its start and disables it, so nothing plays before the trigger.</summary>
    public void Reset()
    {
        foreach (var t in arrayTweener ?? [])
        {
            if (t)
            {
                t.ResetToBeginning();
                t.enabled = false;
            }
        }
    }

    private void Restart()
    {
        StopCoroutine(nameof(PlayRoutine));
        StartCoroutine(nameof(PlayRoutine));
    }

    private IEnumerator PlayRoutine()
    {
        if (arrayTweener is null)
        {
            yield break;
        }

        yield return new WaitForSeconds(delay);
        foreach (var t in arrayTweener)
        {
            if (!t)
            {
                continue;
            }

            t.enabled = true;
            t.style = style;
            t.method = method;
            t.ResetToBeginning();
            t.PlayForward();
        }
    }
}
