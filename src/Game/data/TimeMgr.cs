using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The local day clock: the day key of the device's date, and a countdown in game time to the next local
/// midnight that raises <c>EVENT_ANOTHER_DAY_BEGUN</c>.
/// </summary>
public class TimeMgr : Behaviour
{
    private const int SecondsOfDay = 86400;

    internal static TimeMgr? s_instance;

    [ResetsStatics(nameof(s_instance))]
    internal static void ResetStatics() => s_instance = null;

    public int m_iRemainTime;
    public int m_iRemainHour;
    public int m_iRemainMinute;
    public int m_iRemainSecond;

    private Coroutine? countDown;

    /// <summary>The one clock; made on first use, kept across scene loads.</summary>
    public static TimeMgr instance
    {
        get
        {
            if (s_instance == null)
            {
                var holder = new GameObject("TimeMgr");
                s_instance = holder.AddComponent<TimeMgr>();
                DontDestroyOnLoad(holder);
                JxEventListener.AddListener(GameEvents.EVENT_ANOTHER_DAY_BEGUN, s_instance);
                s_instance.StartCountDown();
            }

            return s_instance;
        }
    }

    public int RemainHour => m_iRemainHour;

    public int RemainMinute => m_iRemainMinute;

    public int RemainSecond => m_iRemainSecond;

    /// <summary>The device's local date as "yyyyMMdd", the day key.</summary>
    public string GetYearMonthDay() => Clock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public int GetHour() => Clock.Now.Hour;

    public int GetMinute() => Clock.Now.Minute;

    public int GetSecond() => Clock.Now.Second;

    /// <summary>Seconds left until local midnight, also kept as the countdown's value.</summary>
    public int GetRemainSecondsOfToday()
    {
        // One reading: three separate ones could straddle a minute or an hour.
        var now = Clock.Now;
        m_iRemainTime = SecondsOfDay - (now.Hour * 3600) - (now.Minute * 60) - now.Second;
        return m_iRemainTime;
    }

    /// <summary>Counts down afresh from the seconds left today.</summary>
    public void StartCountDown()
    {
        GetRemainSecondsOfToday();
        RestartRoutine();
    }

    /// <summary>A day is over: count a whole day from now.</summary>
    public void EVENT_ANOTHER_DAY_BEGUN()
    {
        m_iRemainTime = SecondsOfDay;
        RestartRoutine();
    }

    private void RestartRoutine()
    {
        if (countDown is not null)
        {
            StopCoroutine(countDown);
        }

        countDown = StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        while (true)
        {
            if (m_iRemainTime < 0)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_ANOTHER_DAY_BEGUN);
                yield break;
            }

            m_iRemainTime--;
            int r = m_iRemainTime;
            m_iRemainHour = (r / 3600) - ((r / SecondsOfDay) * 24);
            m_iRemainMinute = r % 3600 / 60;
            m_iRemainSecond = r % 60;
            yield return new WaitForSeconds(1f);
        }
    }
}
