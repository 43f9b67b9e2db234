using System.Globalization;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The choice, at a new account's first sign-in, between the cloud saved game's copy and this device: the two
/// compared row by row, then a confirmation, then the sign-in goes on to its data upload.
/// </summary>
public class Popup_SelectData : Behaviour
{
    /// <summary>The colour of the larger of two differing values.</summary>
    public static readonly Color LargerColor = new(0.35f, 0.9f, 0.4f);

    /// <summary>Panels: 0 the comparison and choice, 1 the confirmation, 2 the notice.</summary>
    public GameObject?[] m_obj = new GameObject?[3];
    public Button? m_btnCloudSelect;
    public Text?[] m_textLevel = new Text?[2];
    public Text?[] m_textStage = new Text?[2];
    public Text?[] m_textGold = new Text?[2];
    public Text?[] m_textGem = new Text?[2];
    public Text?[] m_textKnightsCount = new Text?[2];
    public Text?[] m_textKnightsPower = new Text?[2];
    public Text?[] m_textHeroCount = new Text?[2];
    public Text?[] m_textHeroPower = new Text?[2];
    public Text?[] m_textCannonPower = new Text?[2];
    public bool m_bSelectDataCloud;

    // The colour each row's texts were built with: a row that no longer differs goes back to it.
    private readonly Dictionary<Text, Color> plain = [];

    protected override void OnEnable()
    {
        // Built beside the online manager before the text table is read: the labels take their rows now.
        foreach (var label in GetComponentsInChildren<KvUITextFromTable>(true))
        {
            label.SetString();
        }

        Fill();
        ShowPanel(0);
    }

    /// <summary>Which side of a row is coloured: 0 the cloud, 1 the device, -1 neither (equal values).</summary>
    public static int LargerSide(long cloud, long local) => cloud == local ? -1 : cloud > local ? 0 : 1;

    /// <summary>Fills the rows from the cloud copy (element 0) and the inventory (element 1).</summary>
    public void Fill()
    {
        var cloud = KvCloudData.Static;
        var inven = KvInven.Static;
        Row(m_textLevel, cloud?.princessLevel ?? 0, inven?.shipLevel ?? 0, false);
        Row(m_textStage, cloud?.wavMax ?? 0, inven?.waveMax ?? 0, false);
        Row(m_textGold, cloud?.haveGold ?? 0, inven?.haveGold ?? 0, true);
        Row(m_textGem, cloud?.haveGem ?? 0, inven?.haveGem ?? 0, true);
        Row(m_textKnightsCount, cloud?.GetHaveKnight() ?? 0, inven?.GetNormalCount() ?? 0, false);
        Row(m_textKnightsPower, cloud?.GetGeneralKnightAttackPower() ?? 0, inven?.GetNormalPower() ?? 0, false);
        Row(m_textHeroCount, cloud?.GetSpHaveKnight() ?? 0, inven?.GetSpecialCount() ?? 0, false);
        Row(m_textHeroPower, cloud?.GetSpKnightAttackPower() ?? 0, inven?.GetSpecialPower() ?? 0, false);
        Row(m_textCannonPower, cloud?.GetCannonAttackPower() ?? 0, inven?.GetCannonAttackPower() ?? 0, false);
        if (m_btnCloudSelect is { } button)
        {
            // An empty copy leaves only the device's data to choose.
            button.interactable = (cloud?.princessLevel ?? 0) > 0;
        }
    }

    public void ON_CLICK_SELECT_DATA(bool bCloud)
    {
        m_bSelectDataCloud = bCloud;
        ShowPanel(1);
    }

    public void ON_CLICK_SELECT_DATA_CANCEL() => ShowPanel(0);

    /// <summary>
    /// Applies the choice: the cloud side brings back only the per-account flags of its copy; either way the goods
    /// and progress stay the game server's, and the sign-in goes on to its upload.
    /// </summary>
    public void ON_CLICK_SELECT_DATA_SAVE()
    {
        if (m_bSelectDataCloud)
        {
            KvCloudData.Static?.UpdateCloudFlagsToLocal();
        }

        JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT, KvCloudData.USER_DATA_SYNC_TRY);
        gameObject.SetActive(false);
    }

    public void ON_CLICK_NOTI(bool bShow) => ShowPanel(bShow ? 2 : 0);

    public void ON_CLICK_CAFE_NAVER()
    {
        if (AppConfig.Current["Links:FanForum"] is { Length: > 0 } url)
        {
            Engine.Services.PlatformServices.Current?.Device.OpenUrl(url);
        }
    }

    /// <summary>Shows panel <paramref name="k"/> and hides the others.</summary>
    public void ShowPanel(int k)
    {
        for (var i = 0; i < m_obj.Length; i++)
        {
            m_obj[i]?.SetActive(i == k);
        }
    }

    private void Row(Text?[] texts, long cloud, long local, bool digits)
    {
        Write(texts.ElementAtOrDefault(0), cloud, digits);
        Write(texts.ElementAtOrDefault(1), local, digits);
        var larger = LargerSide(cloud, local);
        for (var side = 0; side < 2 && side < texts.Length; side++)
        {
            if (texts[side] is { } text)
            {
                text.color = side == larger ? LargerColor : Plain(text);
            }
        }
    }

    private Color Plain(Text text)
    {
        if (!plain.TryGetValue(text, out var colour))
        {
            plain[text] = colour = text.color;
        }

        return colour;
    }

    private void Write(Text? text, long value, bool digits)
    {
        if (text is null)
        {
            return;
        }

        Plain(text);
        text.text = digits ? KvGameMaster.DigitWithScaling(value) : value.ToString(CultureInfo.InvariantCulture);
    }
}
