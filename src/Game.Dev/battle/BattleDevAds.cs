using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using JxAd.Api;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The development battle's stand-in ad manager ("Battle:Ads" true): every format is loaded a moment
/// after start; an interstitial or rewarded advert is a countdown screen that reports true at its end,
/// or false when skipped; the banner is a strip at the bottom of the screen. Real time throughout, so
/// it runs while a pausing popup holds the game's time.
/// </summary>
public class BattleDevAds : JxAdMgr
{
    /// <summary>Seconds of real time before the adverts count as loaded.</summary>
    public const float LoadSeconds = 2f;

    /// <summary>Seconds of real time an advert plays.</summary>
    public const float PlaySeconds = 3f;

    public GameObject? screen;
    public Text? countdown;
    public GameObject? banner;

    private float bornAt;
    private float playLeft = -1f;
    private int shownSecond = -1;
    private Action<bool>? callback;

    public static BattleDevAds? AddIfAsked(GameObject go, AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(config);
        return config.GetBool("Battle:Ads", false) ? go.AddComponent<BattleDevAds>() : null;
    }

    protected override void Awake()
    {
        base.Awake();
        bornAt = Time.realtimeSinceStartup;
        var canvas = UIBuilder.CreateCanvas("AdCanvas", 100);
        canvas.fitDesignArea = true;
        var full = UIBuilder.CreateImage(canvas.transform, "Advert", new Vector2(0.5f, 0.5f), new Vector2(720f, 1280f), Vector2.Zero, new Color(0.08f, 0.08f, 0.1f));
        screen = full.gameObject;
        var title = UIBuilder.CreateText(full.transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(600f, 60f), new Vector2(0f, 120f), "Advert (stand-in)", 40);
        title.color = Color.white;
        countdown = UIBuilder.CreateText(full.transform, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(200f, 120f), Vector2.Zero, string.Empty, 96);
        countdown.color = KvPlayUiTemplates.CaptionColor;
        UIBuilder.CreateButton(full.transform, "Skip", new Vector2(0.5f, 0.5f), new Vector2(220f, 80f), new Vector2(0f, -200f), "Skip", KvPlayUiTemplates.CloseColor)
            .BindClick(gameObject, nameof(ON_CLICK_SKIP));
        screen.SetActive(false);
        var strip = UIBuilder.CreateImage(canvas.transform, "Banner", new Vector2(0.5f, 0f), new Vector2(720f, 100f), new Vector2(0f, 50f), new Color(0.95f, 0.95f, 0.85f));
        var label = UIBuilder.CreateText(strip.transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(700f, 90f), Vector2.Zero, "Banner advert (stand-in)", 30);
        label.color = new Color(0.2f, 0.2f, 0.25f);
        banner = strip.gameObject;
        banner.SetActive(false);
    }

    public override bool IsReady(ADType adType) => playLeft < 0f && Time.realtimeSinceStartup - bornAt >= LoadSeconds;

    public override void Show(ADType adType, Action<bool>? inCallback)
    {
        if (!IsReady(adType))
        {
            inCallback?.Invoke(false);
            return;
        }

        if (adType == ADType.BANNER)
        {
            banner!.SetActive(true);
            return;
        }

        callback = inCallback;
        playLeft = PlaySeconds;
        shownSecond = -1;
        screen!.SetActive(true);
    }

    public override void Hide(ADType adType)
    {
        if (adType == ADType.BANNER && banner)
        {
            banner!.SetActive(false);
        }
    }

    public void ON_CLICK_SKIP() => End(false);

    protected override void Update()
    {
        if (playLeft < 0f)
        {
            return;
        }

        playLeft -= Time.unscaledDeltaTime;
        var second = (int)MathF.Ceiling(MathF.Max(0f, playLeft));
        if (second != shownSecond && countdown)
        {
            shownSecond = second;
            countdown!.text = second.ToString(CultureInfo.InvariantCulture);
        }

        if (playLeft <= 0f)
        {
            End(true);
        }
    }

    private void End(bool completed)
    {
        playLeft = -1f;
        screen?.SetActive(false);
        var done = callback;
        callback = null;
        done?.Invoke(completed);
    }
}
