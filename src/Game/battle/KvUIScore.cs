using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>
/// The flying kill coin with its number: it flies to the gold counter, its coin hopping on the way, and on
/// arrival raises the gold event and goes back to the pool.
/// </summary>
public class KvUIScore : Behaviour
{
    public const string TemplateName = "SCORE_N";

    /// <summary>Sound played at launch.</summary>
    public const int SoundCoinReward = 6;

    public Text? textScore;

    public Image? imageGold;

    public bool isBigPoint;

    public bool needGoldPlus;

    public int addScore;

    /// <summary>How high the coin hops over its number, in its parent's units.</summary>
    public float jumpHeight = 2.5f;

    // Boxed once: a warm coin raises its events without allocating.
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    internal static readonly object?[] CoinSoundArgs = [SoundCoinReward];
    internal static readonly object True = true;
    internal static readonly object False = false;

    private readonly object?[] arrivalArgs = new object?[3];
    private int boxedAmount = int.MinValue;
    private int shownAmount = int.MinValue;

    private Vector3 from;
    private Vector3 to;
    private float duration;
    private float elapsed;
    private bool flying;
    private Vector3 coinRest;
    private bool hopping;

    protected override void OnEnable()
    {
        Tween.Stop(gameObject, true);
        flying = false;
        hopping = false;
        if (textScore)
        {
            textScore!.alpha = 1f;
        }
    }

    /// <summary>Flies from where the caller placed it to <paramref name="end"/> in <paramref name="inDuration"/> seconds; <paramref name="start"/> is not used.</summary>
    public void FlyTo(int amount, Vector3 start, Vector3 end, bool isBig, bool inNeedGoldPlus, float inDuration)
    {
        addScore = amount;
        isBigPoint = isBig;
        needGoldPlus = inNeedGoldPlus;
        if (textScore && amount != shownAmount)
        {
            shownAmount = amount;
            textScore!.text = amount.ToString(CultureInfo.InvariantCulture);
        }

        from = transform.position;
        to = end;
        duration = inDuration;
        elapsed = 0f;
        flying = true;
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, CoinSoundArgs);
        if (imageGold)
        {
            coinRest = imageGold!.transform.localPosition;
            hopping = true;
        }
    }

    protected override void Update()
    {
        if (!flying)
        {
            return;
        }

        elapsed += Time.deltaTime;
        var t = duration <= 0f ? 1f : Math.Min(elapsed / duration, 1f);
        transform.position = Vector3.Lerp(from, to, EaseInExpo(t));
        if (hopping)
        {
            // Up and back each half of the flight, easing out at each turn.
            if (elapsed >= duration)
            {
                imageGold!.transform.localPosition = coinRest;
                hopping = false;
            }
            else
            {
                var leg = duration * 0.5f;
                var phase = (elapsed % leg) / leg;
                var up = ((int)(elapsed / leg) & 1) == 0 ? EaseOutExpo(phase) : EaseOutExpo(1f - phase);
                imageGold!.transform.localPosition = coinRest + new Vector3(0f, jumpHeight * up, 0f);
            }
        }

        if (t >= 1f)
        {
            flying = false;
            OnCompleteFly();
        }
    }

    /// <summary>Arrival: the gold event, then back to the pool.</summary>
    public void OnCompleteFly()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_ADD_GOLD, GoldArgs(arrivalArgs, ref boxedAmount, addScore, isBigPoint, needGoldPlus));
        JxObjectPool.Static?.Return(gameObject);
    }

    /// <summary>The gold event's arguments in a kept array; the amount is boxed again only when it changed.</summary>
    internal static object?[] GoldArgs(object?[] args, ref int boxed, int amount, bool isBig, bool needGoldPlus)
    {
        if (boxed != amount || args[0] is null)
        {
            boxed = amount;
            args[0] = amount;
        }

        args[1] = isBig ? True : False;
        args[2] = needGoldPlus ? True : False;
        return args;
    }

    internal static float EaseInExpo(float t) => t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * (t - 1f));

    internal static float EaseOutExpo(float t) => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
}
