using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The ad buff: while its time runs it multiplies the knights' attack, battle gold and gems and the jail's
/// drop roll. The server keeps the time; here it counts down in real time, also while play is paused.
/// </summary>
public class BuffSystemMgr : Behaviour
{
    public static BuffSystemMgr? Static;

    /// <summary>Seconds one advert adds at most (the server's charge).</summary>
    public uint m_ChargeSecond = 1_800;

    /// <summary>The most seconds the buff holds; the denominator of the covers.</summary>
    public uint m_MaxSecond = 3_600;

    /// <summary>Whether an advert may be watched while the buff still runs.</summary>
    public bool m_EnableOverlapCharge = true;

    public float m_AttackBuff = 2f;
    public float m_GoldBuff = 1.2f;
    public float m_GemBuff = 1.2f;
    public float m_BoxBuff = 1.2f;

    public Popup_Buff? m_PopupBuff;
    public Button? m_LobbyButton;
    public Image? m_LobbyCover;
    public Text? m_LobbyText;
    public Button? m_GameButton;
    public Image? m_GameCover;
    public Text? m_GameText;

    /// <summary>Seconds left, never below 0.</summary>
    public float m_BuffSecond;

    private int shownSecond = -1;
    private string? shownTime;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    public float BuffSecond => m_BuffSecond;

    public bool IsBuff => m_BuffSecond > 0f;

    public float AttackBuff => IsBuff ? m_AttackBuff : 1f;

    public float GoldBuff => IsBuff ? m_GoldBuff : 1f;

    public float GemBuff => IsBuff ? m_GemBuff : 1f;

    /// <summary>The box factor while the buff runs; a factor that is not positive counts as 1.</summary>
    public float BoxBuff => IsBuff && m_BoxBuff > 0f ? m_BoxBuff : 1f;

    /// <summary>"mm:ss" of whole minutes and seconds; the minutes run on past 60 (3,725 s is 62:05).</summary>
    public static string FormatTime(float seconds)
    {
        var s = Math.Max(seconds, 0f);
        return string.Create(CultureInfo.InvariantCulture, $"{(int)(s / 60f):D2}:{(int)(s % 60f):D2}");
    }

    /// <summary>The share of the cover still shown: full when empty, and full for a maximum of 0 rather than a division by it.</summary>
    public static float CoverFill(float seconds, uint max) => max == 0 ? 1f : Math.Clamp(1f - (seconds / max), 0f, 1f);

    /// <summary>
    /// The seconds an advert would add: the charge, cut so the total stays within the maximum; null when
    /// the advert button is to do nothing (full, or running with overlap charging off).
    /// </summary>
    public static uint? ChargeFor(float secondsLeft, uint charge, uint max, bool overlap)
    {
        if (!(secondsLeft < max) || (secondsLeft > 0f && !overlap))
        {
            return null;
        }

        var whole = (uint)Math.Max(secondsLeft, 0f);
        return Math.Min(charge, max - whole);
    }

    /// <summary>Asks the server for the buff state; its answer comes back through <see cref="UpdateBuff"/>.</summary>
    public void GetBuff() => KvNetManager.Static?.Send_GetBuff();

    /// <summary>Takes the seconds left from the inventory's first buff value.</summary>
    public void UpdateBuff() => m_BuffSecond = KvInven.Static?.buff1 ?? 0;

    /// <summary>Reads the buff state again after the application comes back.</summary>
    public Task ResumeAsync() => KvNetManager.Static is { } net ? net.GetBuff() : Task.CompletedTask;

    public void ON_CLICK_POPUP_BUFF_BUTTON()
    {
        if (m_PopupBuff is null || m_PopupBuff.gameObject.activeSelf)
        {
            return;
        }

        m_PopupBuff.Initialize(m_BuffSecond, m_ChargeSecond, m_MaxSecond, m_EnableOverlapCharge);
        m_PopupBuff.gameObject.SetActive(true);
    }

    protected override void Awake()
    {
        Static = this;
        KvApplication.SetResumeStep(ResumeStep.AdBuff, ResumeAsync);
    }

    protected override void OnEnable()
    {
        Rebind(m_LobbyButton);
        Rebind(m_GameButton);
        GetBuff();
    }

    private void Rebind(Button? button)
    {
        if (button is null)
        {
            return;
        }

        button.onClick.RemoveAllListeners();
        button.clickTarget = null;
        button.clickMethod = null;
        button.onClick.AddListener(ON_CLICK_POPUP_BUFF_BUTTON);
    }

    protected override void Update()
    {
        m_BuffSecond = Math.Max(m_BuffSecond - Time.unscaledDeltaTime, 0f);
        Show(m_LobbyCover, m_LobbyText);
        Show(m_GameCover, m_GameText);
    }

    private void Show(Image? cover, Text? text)
    {
        if (cover is not null)
        {
            cover.fillAmount = CoverFill(m_BuffSecond, m_MaxSecond);
        }

        if (text is not null)
        {
            // Written every frame, made again only when the shown second changes.
            var whole = (int)Math.Max(m_BuffSecond, 0f);
            if (whole != shownSecond || shownTime is null)
            {
                shownSecond = whole;
                shownTime = FormatTime(m_BuffSecond);
            }

            text.text = shownTime;
        }
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }

        KvApplication.ClearResumeStep(ResumeStep.AdBuff, ResumeAsync);
        JxEventListener.RemoveListener(this);
    }
}
