/*
 * Checks the countdown to the end of the day that TimeMgr keeps, driving it with a hand-set clock
 * and an engine host stepped by hand. The clock only gives the starting value; after that the
 * host's steps of game time lower the count, so the tests move the two separately. A listener
 * component on the event bus counts the days that end. The first use of TimeMgr.instance reads the
 * clock, so a test that needs another start time has to set the clock before it.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class TimeMgrTests : IDisposable
{
    /// <summary>
    /// Thirty seconds before midnight, so a test reaches the end of the day in about thirty steps.
    /// </summary>
    private readonly ManualClock clock = new(new DateTime(2026, 5, 9, 23, 59, 30, DateTimeKind.Utc));
    private readonly EngineHost host;
    private readonly DayListener days;

    public TimeMgrTests()
    {
        // Statics left by an earlier test are cleared before the host is made, and Dispose clears
        // them again once the host is gone.
        GameStatics.Reset();
        host = new EngineHost(clock);
        days = new GameObject("days").AddComponent<DayListener>();
        // The bus finds the handler by the event's name, so the method in DayListener must keep
        // exactly this spelling.
        JxEventListener.AddListener("EVENT_ANOTHER_DAY_BEGUN", days);
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    // One routine step per second of game time.
    private void Seconds(int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Step(1f);
        }
    }

    /// <summary>
    /// The expected value is 86400 less the seconds since midnight: 12:00:01 is 43201 seconds into
    /// the day, which leaves 43199. Midnight itself gives a whole day, not 0.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 30, 30)]
    [InlineData(0, 0, 0, 86400)]
    [InlineData(12, 0, 1, 43199)]
    public void Remaining_seconds_of_today(int hour, int minute, int second, int expected)
    {
        clock.UtcNow = new DateTime(2026, 5, 9, hour, minute, second, DateTimeKind.Utc);

        Assert.Equal(expected, TimeMgr.instance.GetRemainSecondsOfToday());
        // The call also stores its result. Creating the object had already counted one second off,
        // and the fresh reading replaces that value.
        Assert.Equal(expected, TimeMgr.instance.m_iRemainTime);
    }

    [Fact]
    public void The_clock_is_one_persistent_object_that_counts_down()
    {
        var first = TimeMgr.instance;

        Assert.Same(first, TimeMgr.instance);
        Assert.Equal("TimeMgr", first.gameObject.name);
        Assert.True(first.gameObject.isPersistent);
        // Thirty seconds remain on the clock, but the first count is taken while the object is
        // created, so 29 is seen before any host step.
        Assert.Equal(29, first.m_iRemainTime);
        Assert.Equal((0, 0, 29), (first.RemainHour, first.RemainMinute, first.RemainSecond));
    }

    [Fact]
    public void At_23_59_30_the_day_ends_31_steps_later_and_a_whole_day_is_counted_again()
    {
        var clockObject = TimeMgr.instance;
        // After this half second the one-second steps end midway between whole seconds.
        host.Step(0.5f);
        Seconds(30);
        Assert.Equal(0, days.count);

        Seconds(1);
        Assert.Equal(1, days.count);
        // The step that raises the event starts the new day and takes its first second too: 86400
        // - 1 = 86399.
        Assert.Equal(86399, clockObject.m_iRemainTime);
        Assert.Equal((23, 59, 59), (clockObject.RemainHour, clockObject.RemainMinute, clockObject.RemainSecond));

        // The event comes two steps after the shown value would run out: 31 steps from 29, and
        // 86401 steps from 86399.
        Seconds(86400);
        Assert.Equal(1, days.count);
        Seconds(1);
        Assert.Equal(2, days.count);
    }

    [Fact]
    public void Started_at_midnight_the_first_step_shows_23_hours()
    {
        // Set before the first use of the instance, which starts from 86400 and shows 86399, or
        // 23:59:59.
        clock.UtcNow = new DateTime(2026, 5, 10, 0, 0, 0, DateTimeKind.Utc);

        Assert.Equal((23, 59, 59), (TimeMgr.instance.RemainHour, TimeMgr.instance.RemainMinute, TimeMgr.instance.RemainSecond));
    }

    [Fact]
    public void Paused_time_holds_the_countdown_and_the_day_key_follows_the_device_clock()
    {
        var clockObject = TimeMgr.instance;
        Assert.Equal("20260509", clockObject.GetYearMonthDay());

        Time.timeScale = 0f;
        Seconds(60);
        Assert.Equal((29, 0), (clockObject.m_iRemainTime, days.count));

        // 23:59:30 plus a minute is 00:00:30 on the next day. The day key is read from the clock
        // at each call, while the stored count changes only with game time.
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("20260510", clockObject.GetYearMonthDay());
        Assert.Equal(29, clockObject.m_iRemainTime);
    }

    [Fact]
    public void The_remaining_time_comes_from_one_reading_of_the_clock()
    {
        var clockObject = TimeMgr.instance;

        // A clock that moves on a second after every reading, from one second before 13:00.
        host.Clock = new TickingClock(new DateTime(2026, 5, 9, 12, 59, 59, DateTimeKind.Local));

        // One reading of 12:59:59 gives 86400 - 46799 = 39601. Separate readings for hour, minute
        // and second would mix 12, 0 and 1 into 12:00:01 and give 43199.
        Assert.Equal(39601, clockObject.GetRemainSecondsOfToday());
    }

    private sealed class TickingClock(DateTime start) : IClock
    {
        private DateTime now = start;

        public DateTime Now
        {
            get
            {
                var reading = now;
                now = now.AddSeconds(1);
                return reading;
            }
        }

        /// <summary>
        /// Goes through Now, so a reading in universal time moves the clock on as well.
        /// </summary>
        public DateTime UtcNow => Now.ToUniversalTime();

        public long TickCount64 => 0;
    }

    private sealed class DayListener : Behaviour
    {
        public int count;

        public void EVENT_ANOTHER_DAY_BEGUN() => count++;
    }
}
