using Engine;

namespace Game;

/// <summary>The ad buff: while its time runs it multiplies the knights' attack and widens the jail's non-gold shares.</summary>
public class BuffSystemMgr : Behaviour
{
    public static BuffSystemMgr? Static;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>Seconds of ad buff left.</summary>
    public float remainSeconds;

    /// <summary>The box factor while the buff runs.</summary>
    public float boxBuffFactor = 1.2f;

    /// <summary>The attack factor while the buff runs.</summary>
    public float attackBuffFactor = 2f;

    /// <summary>The box factor now: 1 without the buff, and 1 for a factor that is not positive.</summary>
    public float BoxBuff => remainSeconds > 0f && boxBuffFactor > 0f ? boxBuffFactor : 1f;

    /// <summary>The attack factor now: 1 without the buff.</summary>
    public float AttackBuff => remainSeconds > 0f ? attackBuffFactor : 1f;

    protected override void Awake() => Static = this;

    /// <summary>Takes the seconds left from the inventory's first buff value.</summary>
    public void UpdateBuff() => remainSeconds = KvInven.Static?.buff1 ?? 0;

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }
}
