using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>
/// The number that pops up next to a counter (gold gained, gems spent, damage taken): it fades and rises
/// by its own tweeners, grows in, and goes back to the pool after its fade's length of real time.
/// </summary>
public class KvUIDigitEffect : Behaviour
{
    /// <summary>A gold gain waiting for its pop at the battle gold counter.</summary>
    public sealed record AddGoldData(bool isBig, int goldAmount);

    /// <summary>How much bigger a big pop grows than a normal one.</summary>
    public const float BigScale = 1.75f;

    public Text? textDigit;

    public TweenAlpha? tweenAlpha;

    public TweenPosition? tweenPosition;

    public System.Numerics.Vector3 localScale = System.Numerics.Vector3.One;

    /// <summary>Set while the return timer runs.</summary>
    public bool isRunning;

    private float returnStart;
    private float returnDelay;

    protected override void Awake()
    {
        textDigit = GetComponent<Text>();
        tweenAlpha = GetComponent<TweenAlpha>();
        tweenPosition = GetComponent<TweenPosition>();
        localScale = transform.localScale;
    }

    protected override void OnEnable()
    {
        // Switched off before its time was up: it goes straight back.
        if (isRunning)
        {
            isRunning = false;
            JxObjectPool.Static?.Return(gameObject);
        }
    }

    /// <summary>Plays the pop; a digit whose object is off goes back to the pool without showing.</summary>
    public void StartEffect(bool isBig)
    {
        isRunning = false;
        if (!gameObject.activeInHierarchy)
        {
            JxObjectPool.Static?.Return(gameObject);
            return;
        }

        var duration = tweenAlpha ? tweenAlpha!.duration : 0f;
        returnStart = Time.realtimeSinceStartup;
        returnDelay = duration;
        isRunning = true;
        if (tweenAlpha)
        {
            tweenAlpha!.ResetToBeginning();
            tweenAlpha.PlayForward();
        }

        if (tweenPosition)
        {
            tweenPosition!.ResetToBeginning();
            tweenPosition.PlayForward();
        }

        transform.localScale = localScale * 0.25f;
        var grow = TweenScale.Begin(gameObject, duration * 0.25f, localScale * (isBig ? BigScale : 1f));
        grow.method = UITweener.Method.EaseIn;
        transform.localScale = grow.to;
    }

    protected override void Update()
    {
        if (isRunning && Time.realtimeSinceStartup - returnStart >= returnDelay)
        {
            isRunning = false;
            JxObjectPool.Static?.Return(gameObject);
        }
    }
}
