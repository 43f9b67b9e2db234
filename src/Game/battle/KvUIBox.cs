using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>
/// A reward box: it falls straight toward the near side of the board, then homes on its target ever
/// faster, and on reaching depth 0 raises its reward event and goes back to the pool. The five kinds
/// differ only in their template and their event.
/// </summary>
public abstract class KvUIBox : Behaviour
{
    /// <summary>Above this depth the box falls straight; below it, it homes.</summary>
    public const float FallDepth = 10f;

    public Text? textScore;

    public Image? imageGold;

    public GameObject? targetObject;

    public bool isBigPoint;

    public bool needGoldPlus;

    public int addScore;

    private readonly object?[] goldArgs = new object?[3];
    private readonly object?[] amountArgs = new object?[1];
    private int boxedGold = int.MinValue;
    private int boxedAmount = int.MinValue;
    private int shownAmount = int.MinValue;

    /// <summary>The pool name of the kind's template.</summary>
    public abstract string TemplateName { get; }

    protected override void OnEnable()
    {
        Tween.Stop(gameObject, true);
        if (imageGold)
        {
            imageGold!.transform.localPosition = Vector3.Zero;
        }

        if (textScore)
        {
            textScore!.alpha = 1f;
        }
    }

    /// <summary>Starts the flight from where the caller placed the box; <paramref name="start"/> is not used.</summary>
    public void FlyTo(int amount, Vector3 start, GameObject? target, bool isBig, bool inNeedGoldPlus)
    {
        targetObject = target;
        addScore = amount;
        isBigPoint = isBig;
        needGoldPlus = inNeedGoldPlus;
        if (textScore && amount != shownAmount)
        {
            shownAmount = amount;
            textScore!.text = amount.ToString(CultureInfo.InvariantCulture);
        }

        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, KvUIScore.CoinSoundArgs);
    }

    protected override void FixedUpdate()
    {
        var p = transform.position;
        var z = p.Z;
        if (z > FallDepth)
        {
            transform.position = Tween.SmoothStep(p, new Vector3(p.X, p.Y, 0f), 0.15f * z, Time.deltaTime);
        }
        else if (z > 0f)
        {
            var goal = targetObject ? targetObject!.transform.position : new Vector3(p.X, p.Y, 0f);
            transform.position = Tween.SmoothStep(p, goal, 0.15f * z, Time.deltaTime);
        }
        else
        {
            OnCompleteFly();
        }
    }

    /// <summary>Arrival: the kind's event, then back to the pool.</summary>
    public void OnCompleteFly()
    {
        if (imageGold)
        {
            Tween.Stop(imageGold!.gameObject);
        }

        RaiseReward();
        JxObjectPool.Static?.Return(gameObject);
    }

    /// <summary>Raises the kind's reward event with the box's amount.</summary>
    protected abstract void RaiseReward();

    /// <summary>The gold event's arguments (amount, isBig, needGoldPlus), kept between flights.</summary>
    protected object?[] GoldArgs() => KvUIScore.GoldArgs(goldArgs, ref boxedGold, addScore, isBigPoint, needGoldPlus);

    /// <summary>A one-amount event's arguments, kept between flights.</summary>
    protected object?[] AmountArgs()
    {
        if (boxedAmount != addScore || amountArgs[0] is null)
        {
            boxedAmount = addScore;
            amountArgs[0] = addScore;
        }

        return amountArgs;
    }
}
