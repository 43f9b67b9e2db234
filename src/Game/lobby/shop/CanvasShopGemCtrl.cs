using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The gem store canvas: its sale look while the gem sale runs, decided each time it opens, and its buttons,
/// each a single call on the game master.
/// </summary>
public class CanvasShopGemCtrl : Behaviour
{
    /// <summary>The sale's term in the store, when the scene gives its label no id of its own.</summary>
    public const int SaleTermTextId = 10601;

    public GameObject?[] m_arrObjEventUIs = [];
    public GameObject?[] m_arrObjNormalUIs = [];
    public Text? m_textEventTerm;
    public GameObject? m_objGuestWarningMsg;

    private static KvGameMaster? Master => KvGameMaster.Static;

    public bool IsSaleLook { get; private set; }

    protected override void OnEnable()
    {
        if (EventMgr.Instance.IsEventOpen(eEVENT.SALE_GEM))
        {
            SetAsSaleEventStatus();
        }
        else
        {
            ShowAll(m_arrObjEventUIs, false);
            ShowAll(m_arrObjNormalUIs, true);
            IsSaleLook = false;
        }

        if (m_objGuestWarningMsg)
        {
            m_objGuestWarningMsg!.SetActive(false);
        }
    }

    public void SetAsSaleEventStatus()
    {
        ShowAll(m_arrObjEventUIs, true);
        ShowAll(m_arrObjNormalUIs, false);
        IsSaleLook = true;
        var events = EventMgr.Instance;
        var args = SaleTermArguments(events.GetStartTime(eEVENT.SALE_GEM), events.GetEndTime(eEVENT.SALE_GEM));
        if (m_textEventTerm && m_textEventTerm!.GetComponent<KvUITextFromTable>() is { } label)
        {
            label.SetStringFormat(args);
        }
    }

    /// <summary>The term's eight parts: start month, day, hour (24-hour clock), minute, then the same of the end, two digits each.</summary>
    public static object?[] SaleTermArguments(DateTime start, DateTime end)
    {
        var c = CultureInfo.InvariantCulture;
        return [start.ToString("MM", c), start.ToString("dd", c), start.ToString("HH", c), start.ToString("mm", c),
            end.ToString("MM", c), end.ToString("dd", c), end.ToString("HH", c), end.ToString("mm", c)];
    }

    private static void ShowAll(GameObject?[]? objects, bool on)
    {
        foreach (var o in objects ?? [])
        {
            if (o)
            {
                o!.SetActive(on);
            }
        }
    }

    public void OnClick_Store_Gold() => Master?.ON_CLICK_STORE_GOLD();

    public void OnClick_Free_Gem() => Master?.ON_CLICK_STORE_GEM_FREE();

    public void OnClick_Purchase_Gem1() => Master?.ON_CLICK_STORE_GEM_BUY0();

    public void OnClick_Purchase_Gem2() => Master?.ON_CLICK_STORE_GEM_BUY1();

    public void OnClick_Purchase_Gem3() => Master?.ON_CLICK_STORE_GEM_BUY2();

    public void OnClick_Purchase_Gem4() => Master?.ON_CLICK_STORE_GEM_BUY3();

    public void OnClick_Close() => Master?.ON_CLICK_STORE_GEM_CLOSE();
}
