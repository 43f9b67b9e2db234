/*
 * Builds and drives the modal popup that reports a board check's outcome and lets the player
 * retry, go to the store or quit. Build creates the canvas, panel and buttons once and leaves the
 * root hidden; OpenPopup then picks texts and buttons by status and shows the root. The status it
 * stores is what OnClick_Btn later acts on, so the OK button's effect depends on the last opening.
 * Both click handlers hide the popup before they do anything else.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>The board check's popup: maintenance, a required update, or a failed check with Retry and Exit.</summary>
public class Popup_GPR : Behaviour
{
    public GameObject? m_objUIRoot;

    public Text? m_textTitle;

    public Text? m_textMessage;

    public Text? m_textButton;

    public Button? m_btnOk;

    public Button? m_btnExit;

    /// <summary>
    /// Written by OpenPopup and read by OnClick_Btn; ClosePopup leaves it alone, which is why the
    /// click handler can close first and still branch on it.
    /// </summary>
    public GprMgr.eGPRStatus m_eStatus = GprMgr.eGPRStatus.None;

    /// <summary>True while the popup is shown.</summary>
    public bool isOpen => m_objUIRoot != null && m_objUIRoot.activeSelf;

    /// <summary>Builds the popup, hidden, on its own canvas above the other popups, under <paramref name="parent"/>.</summary>
    public static Popup_GPR Build(Transform parent)
    {
        var canvasObject = new GameObject("Canvas_GPR");
        canvasObject.transform.SetParent(parent, false);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 200;
        canvas.fitDesignArea = true;
        // The component sits on the canvas object, not on the root, so hiding the root leaves the
        // component's own object active and the popup can be opened again.
        var popup = canvasObject.AddComponent<Popup_GPR>();

        var centre = new Vector2(0.5f, 0.5f);
        var root = UIBuilder.CreateRect(canvasObject.transform, "Root", Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        root.AddComponent<Image>().color = new Color(0.04f, 0.04f, 0.04f, 0.6f);
        var panel = UIBuilder.CreateImage(root.transform, "Panel", centre, new Vector2(620f, 560f), Vector2.Zero, new Color(0.14f, 0.16f, 0.23f));
        panel.cornerRadius = 24f;
        popup.m_objUIRoot = root;
        popup.m_textTitle = UIBuilder.CreateText(panel.transform, "Title", centre, new Vector2(580f, 70f), new Vector2(0f, 210f), "", 44);
        popup.m_textTitle.color = Color.white;
        popup.m_textMessage = UIBuilder.CreateText(panel.transform, "Message", centre, new Vector2(560f, 260f), new Vector2(0f, 40f), "", 30);
        popup.m_textMessage.color = new Color(0.85f, 0.88f, 0.95f);
        popup.m_btnOk = KvUiSound.AddTo(UIBuilder.CreateButton(panel.transform, "BtnOk", centre, new Vector2(220f, 84f), new Vector2(0f, -200f), "", new Color(0.22f, 0.42f, 0.7f)));
        popup.m_btnOk.BindClick(canvasObject, nameof(OnClick_Btn));
        popup.m_textButton = popup.m_btnOk.GetComponentInChildren<Text>(true);
        popup.m_btnExit = KvUiSound.AddTo(UIBuilder.CreateButton(panel.transform, "BtnExit", centre, new Vector2(220f, 84f), new Vector2(130f, -200f), KvText.Get(27010), new Color(0.5f, 0.24f, 0.24f)));
        popup.m_btnExit.BindClick(canvasObject, nameof(OnClick_Exit));
        root.SetActive(false);
        return popup;
    }

    public void OpenPopup(GprMgr.eGPRStatus status, string strStartTime, string strEndTime)
    {
        m_eStatus = status;
        m_objUIRoot?.SetActive(true);
        // Both buttons return to the OK-only state at each opening; otherwise Exit would stay
        // visible when an update follows a failed check.
        Show(m_btnOk, true);
        Show(m_btnExit, false);
        var language = KvData.Static?.languageSelected ?? KvLanguage.English;
        var board = GprMgr.Static;
        switch (status)
        {
            case GprMgr.eGPRStatus.Update:
                Fill(10052, Lines(board?.GetUpdateMsg(language) ?? ""), 10052);
                break;
            case GprMgr.eGPRStatus.Maintenance:
                // The dates go in before the line breaks: "From {0}/nto {1}" with 10:00 and 12:00
                // becomes "From 10:00", a new line, then "to 12:00".
                Fill(10210, Lines(FormatMaintenance(board?.GetMaintenanceMsg(language) ?? "", strStartTime, strEndTime)), 10002);
                break;
            case GprMgr.eGPRStatus.Error:
                Fill(10218, Lines(PopupCtrl.GetString(10219)), 10226);
                Show(m_btnExit, true);
                break;
            // NetError lands here; it differs from Error only in its title and message, and offers
            // Exit too.
            default:
                Fill(10216, Lines(PopupCtrl.GetString(10217)), 10226);
                Show(m_btnExit, true);
                break;
        }

        // With Exit beside it, OK moves aside.
        if (m_btnOk?.GetComponent<RectTransform>() is { } ok)
        {
            // Must run after the switch, since it reads the Exit flag set there. Exit sits at x =
            // 130 and both buttons are 220 wide, so OK at -130 leaves a gap of 40; without Exit, x
            // goes back to 0 and undoes an earlier shift.
            ok.anchoredPosition = new Vector2(m_btnExit != null && m_btnExit.gameObject.activeSelf ? -130f : 0f, ok.anchoredPosition.Y);
        }
    }

    public void ClosePopup() => m_objUIRoot?.SetActive(false);

    /// <summary>OK: a failed check retries; an update opens the store first; update and maintenance then quit.</summary>
    public void OnClick_Btn()
    {
        // Closing comes first so that a popup reopened during Retry is not hidden again
        // afterwards.
        ClosePopup();
        switch (m_eStatus)
        {
            case GprMgr.eGPRStatus.NetError:
            case GprMgr.eGPRStatus.Error:
                GprMgr.Static?.Retry();
                // Returning here skips the Quit below, which the update case reaches through its
                // break.
                return;
            case GprMgr.eGPRStatus.Update:
                PlatformServices.Current?.Device.OpenUrl(GprMgr.Static?.GetStoreUpdateUrl());
                break;
        }

        PopupCtrl.platform.Quit();
    }

    public void OnClick_Exit()
    {
        ClosePopup();
        PopupCtrl.platform.Quit();
    }

    /// <summary>
    /// Title and button are text ids looked up at each opening, while the message arrives as
    /// finished text because it may come from the board.
    /// </summary>
    private void Fill(int title, string message, int button)
    {
        if (m_textTitle != null)
        {
            m_textTitle.text = PopupCtrl.GetString(title);
        }

        if (m_textMessage != null)
        {
            m_textMessage.text = message;
        }

        if (m_textButton != null)
        {
            m_textButton.text = PopupCtrl.GetString(button);
        }
    }

    // A board text that does not fit its two dates is shown as it came.
    private static string FormatMaintenance(string format, string start, string end)
    {
        try
        {
            // A text with {2} throws, as only two values are passed, and comes back unformatted;
            // one without placeholders passes through and the dates are not shown.
            return string.Format(CultureInfo.InvariantCulture, format, start, end);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static string Lines(string text) => text.Replace("/n", "\n", StringComparison.Ordinal);

    private static void Show(Button? button, bool shown)
    {
        if (button != null)
        {
            button.gameObject.SetActive(shown);
            button.interactable = shown;
        }
    }
}
