/*
 * Pins down static helpers of the game: reward kinds, Korean time text, logging, random ranges,
 * stored UTC moments, screen coordinates, object trees and tween tables. A typical test calls one
 * helper and compares the result with a fixed value. Several of them change process-wide state
 * such as LogMgr.Enabled, JxUtil.LocalZone or the preferences. The class therefore belongs to the
 * GameStatics collection, whose tests xUnit does not run in parallel with each other.
 */
using Engine;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class JxUtilTests : GameStaticsTest
{
    /// <summary>
    /// The id matters for coupons: 1 is the cannonball coupon, while 2 and 0 both give the hero
    /// coupon. WAVE and SHIP_UPGRADE have no reward kind and give UNKNOWN.
    /// </summary>
    [Theory]
    [InlineData(ItemType.GOLD, 0, eREWARD_TYPE.GOLD)]
    [InlineData(ItemType.GEM, 0, eREWARD_TYPE.GEM)]
    [InlineData(ItemType.PARTS, 0, eREWARD_TYPE.PARTS)]
    [InlineData(ItemType.BULLET, 3, eREWARD_TYPE.BULLET)]
    [InlineData(ItemType.WEAPON, 0, eREWARD_TYPE.WEAPON)]
    [InlineData(ItemType.SPECIAL, 0, eREWARD_TYPE.SPECIAL)]
    [InlineData(ItemType.COUPON, 1, eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL)]
    [InlineData(ItemType.COUPON, 2, eREWARD_TYPE.UPGRADE_COUPON_HERO)]
    [InlineData(ItemType.COUPON, 0, eREWARD_TYPE.UPGRADE_COUPON_HERO)]
    [InlineData(ItemType.WAVE, 1, eREWARD_TYPE.UNKNOWN)]
    [InlineData(ItemType.SHIP_UPGRADE, 1, eREWARD_TYPE.UNKNOWN)]
    public void RewardKindOfAnItemKind(ItemType type, int id, eREWARD_TYPE expected) =>
        Assert.Equal(expected, JxUtil.GetRewardTypeFromItemType(type, id));

    /// <summary>
    /// Text without an offset is read as UTC+9: 09:00 is 00:00 UTC, so 01:00 in a zone one hour
    /// ahead. Text with an offset is brought to UTC first, and that reading is then taken as Korean
    /// clock time: 09:00+09:00 becomes 00:00, nine hours less is 15:00 on 29 February, and one hour
    /// more gives 16:00.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01 09:00:00", 1, "2024-03-01 01:00:00")]
    [InlineData("2024-03-01 09:00:00", 0, "2024-03-01 00:00:00")]
    [InlineData("2024-03-01T03:30:00", 9, "2024-03-01 03:30:00")]
    [InlineData("2024-01-01 05:00:00", -5, "2023-12-31 15:00:00")]
    [InlineData("2024-03-01T09:00:00+09:00", 1, "2024-02-29 16:00:00")]
    [InlineData("2024-03-01T00:00:00Z", 0, "2024-02-29 15:00:00")]
    public void KoreaTimeTextBecomesLocalTimeWhateverTheCulture(string korea, int offsetHours, string local)
    {
        JxUtil.LocalZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // The default calendar of ar-SA is not the Gregorian one, so a parse that used the current
        // culture would misread the year.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
        try
        {
            var result = JxUtil.GetLocalTimeFromKoreanTime(korea);
            Assert.Equal(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture), result);
            Assert.Equal(DateTimeKind.Local, result.Kind);
        }
        finally
        {
            // Restored even when an assertion fails, so that the culture does not leak into code
            // that runs later.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }

        Assert.Throws<FormatException>(() => JxUtil.GetLocalTimeFromKoreanTime("tomorrow"));
    }

    [Fact]
    public void LongDiagnosticTextsAreLoggedInPiecesOf800()
    {
        LogMgr.Enabled = true;
        using var log = new LogCapture();
        // 1700 characters split into 800, 800 and 100, which with the start and end lines makes
        // five log lines.
        JxUtil.AndroidDebugLog(new string('x', 1700));
        var lines = log.Of(LogLevel.Info).ToList();
        Assert.Equal("AndroidDebugLog Start", lines[0]);
        Assert.Equal("msg : ==========>>" + new string('x', 800) + "<<==========", lines[1]);
        Assert.Equal(lines[1], lines[2]);
        // The last, shorter piece starts with a space that the full pieces do not have.
        Assert.Equal(" msg : ==========>>" + new string('x', 100) + "<<==========", lines[3]);
        Assert.Equal("AndroidDebugLog End", lines[4]);
        Assert.Equal(5, lines.Count);
    }

    [Fact]
    public void TheDevelopmentLogNeverFailsOnABadFormat()
    {
        LogMgr.Enabled = true;
        using var log = new LogCapture();
        // Two placeholders with one argument would make string.Format throw; the bare format text
        // is logged instead.
        LogMgr.Instance.LogFormat("{0} and {1}", "one");
        LogMgr.Instance.LogFormat("no args {0}", null!);
        LogMgr.Instance.LogFormat("{0} ok", 7);
        Assert.Equal(["{0} and {1}", "no args {0}", "7 ok"], log.Of(LogLevel.Info));
    }

    [Fact]
    public void TheLoggingFacadeIsSilentByDefault()
    {
        // Enabled is not set here, so the test relies on the flag being false when it starts.
        using var log = new LogCapture();
        Assert.Same(LogMgr.Instance, LogMgr.Instance);
        LogMgr.Instance.Log("hidden");
        LogMgr.Instance.LogError("hidden");
        LogMgr.Instance.Log(null);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Only the first run of digits counts, so 24.04.1 gives 24. Text without digits, the empty
    /// text included, gives 0.
    /// </summary>
    [Theory]
    [InlineData("iOS 14.2", 14)]
    [InlineData("Ubuntu 24.04.1 LTS", 24)]
    [InlineData("no digits here", 0)]
    [InlineData("", 0)]
    public void FirstNumberOfTheSystemVersion(string description, int expected) =>
        Assert.Equal(expected, JxUtil.FirstNumberOf(description));

    [Fact]
    public void ComparersSortBothWays()
    {
        var list = new List<int> { 3, 1, 2 };
        list.Sort(JxUtil.CompareToReverse);
        Assert.Equal([3, 2, 1], list);
        list.Sort(JxUtil.CompareTo);
        Assert.Equal([1, 2, 3], list);
    }

    /// <summary>
    /// The bounds may come in either order: (5, 2) draws from 2 to 5.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(3, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-10, 10)]
    public void RandomRangeIncludesBothBounds(int a, int b)
    {
        // The fixed seed makes the draws repeatable, so the count of distinct values below cannot
        // vary from run to run.
        GameRandom.InitState(7);
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = JxMath.Random_RANGE(a, b);
            Assert.InRange(v, lo, hi);
            seen.Add(v);
        }

        // The difference is taken as long because int.MaxValue minus int.MinValue overflows an
        // int. Only narrow ranges are checked for full coverage: (5, 2) must yield 4 distinct
        // values and (3, 3) just 1, while -10 to 10 spans 20 and gets the range check alone.
        if ((long)hi - lo < 10)
        {
            Assert.Equal((int)((long)hi - lo + 1), seen.Count);
        }
    }

    [Fact]
    public void UtcMomentsRoundTripThroughThePreferences()
    {
        JxPlayerPrefs.SetDateTimeUtc("hide");
        Assert.Equal(Clock.UtcNow, JxPlayerPrefs.GetDateTimeUtc("hide"));
        JxPlayerPrefs.DeleteDateTimeUtc("hide");
        Assert.Equal(DateTime.MinValue, JxPlayerPrefs.GetDateTimeUtc("hide"));
        PlayerPrefs.SetString("bad", "not a number");
        // Unreadable text gives the same DateTime.MinValue as a missing key, so a caller cannot
        // tell the two apart.
        Assert.Equal(DateTime.MinValue, JxPlayerPrefs.GetDateTimeUtc("bad"));
    }

    [Fact]
    public void ScreenMathsUseTheDesignResolution()
    {
        host.AddSystem(new Engine.Graphics.GraphicsSystem(new Engine.Graphics.HeadlessRenderBackend(1080, 1920)));
        var cam = new GameObject("cam").AddComponent<Engine.Graphics.Camera>();
        cam.transform.position = new System.Numerics.Vector3(0, 0, -10);
        var centre = JxUtil.GetScreenFromWorld(System.Numerics.Vector3.Zero, cam);
        // The backend is 1080 by 1920 pixels, yet the centre is (360, 640), because the helper
        // answers in units of a 720 by 1280 screen.
        Assert.Equal(360f, centre.X, 2);
        Assert.Equal(640f, centre.Y, 2);
        Assert.Equal(0f, centre.Z);
        // The z of 10 is the distance from the camera at z -10 to the plane z 0, so the point
        // lands back on the origin, give or take float rounding.
        var back = JxUtil.GetWorldFromScreen(new System.Numerics.Vector3(360f, 640f, 10f), cam);
        Assert.True(back.Length() < 1e-3f, back.ToString());
    }

    [Fact]
    public void LayersAndActivationWalkTheTree()
    {
        var root = new GameObject("r");
        var child = new GameObject("c");
        child.transform.SetParent(root.transform);
        var gone = new GameObject("gone");
        JxUtil.SetLayerReculsively(root, 13);
        Assert.Equal(13, child.layer);
        EngineObject.DestroyImmediate(gone);
        // The list holds a destroyed object and a null; both have to be skipped without an
        // exception.
        JxUtil.ActivateGameObject([root, gone, null], false);
        Assert.False(root.activeSelf);
        JxUtil.DestroyObject(gone);
    }

    [Fact]
    public void TableBuildersChainAndRefuseADuplicate()
    {
        // A null table makes the helper create one; given a table, it adds to that same instance,
        // which lets calls be chained.
        var t = JxUtiliTween.AddHash_time(null, 1f);
        Assert.Equal(1f, t["time"]);
        Assert.Same(t, JxUtiliTween.AddHash_alpha(t, 0.5f));
        Assert.Throws<ArgumentException>(() => JxUtiliTween.AddHash_time(t, 2f));
    }
}
