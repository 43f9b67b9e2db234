/*
 * Opens and closes the attendance, register, event-page, app-link and new-arrival popups, and
 * stores their 24-hour opt-outs. Closing goes through CloseLive, which takes the handler off the
 * scene manager's close actions and then hides the window. The app link and the three new arrivals
 * form a sequence, so closing one restarts the scale-in of those after it through ScaleIn. Toggle
 * handlers go through Stamp, which writes or deletes a UTC time under the popup's preference key.
 */
using Engine;
using Engine.UI;

namespace Game;

// Least forms of the live windows' fields and handlers, with the names the settings work declares; that work
// replaces this whole file.
public partial class KvGameMaster
{
    public const string ApplinkNoPopupKey = "_APPLINK_NO_POPUP_24HOURS01";

    [StaticCache("fixed preference keys")]
    public static readonly string[] NewArriveNoPopupKeys = ["_NEW_ARRIVE_NO_POPUP_24HOURS01", "_NEW_ARRIVE_NO_POPUP_24HOURS02", "_NEW_ARRIVE_NO_POPUP_24HOURS03"];

    public GameObject? canvasAttendance;

    public GameObject? eventPopupRoot;

    public GameObject? rootApplinkPopup;

    public Toggle? toggleApplinkPopup;

    /// <summary>
    /// Slot i here, in arrayToggleNewArriveNoPopup and in NewArriveNoPopupKeys is the same popup;
    /// handlers 01 to 03 use slots 0 to 2, so reorder all three together.
    /// </summary>
    public GameObject?[] arrayArrivePopup = new GameObject?[3];

    public Toggle?[] arrayToggleNewArriveNoPopup = new Toggle?[3];

    public GameObject? canvasRegister;

    public RawImage? rawImageCrossPopup;

    public GameObject? exitRootWithCross;

    public void ON_CLICK_ATTENDANCE()
    {
        if (!PreventInput && canvasAttendance is { activeSelf: false })
        {
            canvasAttendance.SetActive(true);
        }
    }

    public void ON_CLICK_ATTENDANCE_CLOSE() => CloseLive(canvasAttendance, ON_CLICK_ATTENDANCE_CLOSE);

    public void ON_CLICK_REGISTER()
    {
        // Unlike attendance, this ignores PreventInput and whether the window is already active.
        if (canvasRegister is not null)
        {
            canvasRegister.SetActive(true);
            KvSceneManager.Static?.RegisterClose(ON_CLICK_REGISTER_CLOSE);
        }
    }

    public void ON_CLICK_REGISTER_CLOSE() => CloseLive(canvasRegister, ON_CLICK_REGISTER_CLOSE);

    public void ON_CLICK_GOTO_EVENT_PAGE()
    {
        KvData.Static?.GotoEventPage();
        ON_CLICK_GOTO_EVENT_PAGE_CLOSE();
    }

    public void ON_CLICK_GOTO_EVENT_PAGE_CLOSE() => CloseLive(eventPopupRoot, ON_CLICK_GOTO_EVENT_PAGE_CLOSE);

    public void ON_CLICK_GOTO_CROSS_PAGE() => KvData.Static?.GotoCrossPage();

    public void ON_CLICK_APP_LINK() => Engine.Services.PlatformServices.Current?.Device.OpenUrl(KvData.Static?.dataConfig.appLink ?? "");

    public void ON_CLICK_APPLINK_CLOSE()
    {
        CloseLive(rootApplinkPopup, ON_CLICK_APPLINK_CLOSE);
        ScaleIn(0, 1, 2);
    }

    public void ON_CLICK_NEW_ARRIVE_CLOSE01()
    {
        CloseLive(arrayArrivePopup[0], ON_CLICK_NEW_ARRIVE_CLOSE01);
        ScaleIn(1, 2);
    }

    public void ON_CLICK_NEW_ARRIVE_CLOSE02()
    {
        CloseLive(arrayArrivePopup[1], ON_CLICK_NEW_ARRIVE_CLOSE02);
        ScaleIn(2);
    }

    public void ON_CLICK_NEW_ARRIVE_CLOSE03() => CloseLive(arrayArrivePopup[2], ON_CLICK_NEW_ARRIVE_CLOSE03);

    /// <summary>
    /// The argument is ignored; Stamp reads the toggle's own isOn.
    /// </summary>
    public void ON_CLICK_APPLINK_NO_POPUP24_01(bool on) => Stamp(toggleApplinkPopup, ApplinkNoPopupKey);

    public void ON_CLICK_NEW_ARRIVE_NO_POPUP24_01(bool on) => Stamp(arrayToggleNewArriveNoPopup[0], NewArriveNoPopupKeys[0]);

    public void ON_CLICK_NEW_ARRIVE_NO_POPUP24_02(bool on) => Stamp(arrayToggleNewArriveNoPopup[1], NewArriveNoPopupKeys[1]);

    public void ON_CLICK_NEW_ARRIVE_NO_POPUP24_03(bool on) => Stamp(arrayToggleNewArriveNoPopup[2], NewArriveNoPopupKeys[2]);

    private static void CloseLive(GameObject? window, Action close)
    {
        // Each caller passes its own handler, because the action removed must equal the one
        // registered; this runs even when the window is null.
        KvSceneManager.Static?.UnregisterClose(close);
        window?.SetActive(false);
    }

    private static void Stamp(Toggle? toggle, string key)
    {
        // A null toggle counts as off, so its stamp is deleted.
        if (toggle is { isOn: true })
        {
            JxPlayerPrefs.SetDateTimeUtc(key);
        }
        else
        {
            JxPlayerPrefs.DeleteDateTimeUtc(key);
        }
    }

    private void ScaleIn(params int[] popups)
    {
        foreach (var i in popups)
        {
            // An empty slot is skipped, but an index past the array's end throws.
            if (arrayArrivePopup[i] is { } popup)
            {
                // The start size must be set first, since the tween only names its end: x and y
                // grow from 0.25 to 1 while z stays 1.
                popup.transform.localScale = new System.Numerics.Vector3(0.25f, 0.25f, 1f);
                Engine.Tweens.Tween.ScaleTo(popup, Engine.Tweens.Tween.Hash("scale", System.Numerics.Vector3.One, "time", 0.25f, "easetype", Engine.Tweens.EaseType.EaseInOutQuad, "ignoretimescale", true));
            }
        }
    }
}
