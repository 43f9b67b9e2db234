using System.Collections;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Desktop;

/// <summary>Opens the demo's popups, plays the requests behind them and passes the back key to the top close action.</summary>
public sealed class PopupDemoController : Behaviour
{
    /// <summary>Frames the busy popup's request takes (counted in frames so that a scripted run meets it at the same point).</summary>
    public const int BusyFrames = 90;

    public Text? status;

    /// <summary>Requests retried after their network popup was closed.</summary>
    public int retries;

    /// <summary>Back-key presses that found nothing to close.</summary>
    public int idleBackKeys;

    private string last = "tap a button";

    public void ON_CLICK_MESSAGE()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, eCOMMON_POPUP.SING_IN_WITH_APPLE_IOS_MIN_VERSION);
        last = "message opened";
    }

    public void ON_CLICK_BUSY() => StartCoroutine(BusyRequest());

    public void ON_CLICK_NETWORK() => StartCoroutine(NetworkRequest());

    protected override void Update()
    {
        // The back key as the scene manager passes it on: the top close action, which removes itself.
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            if (KvSceneManager.Static is { } scenes && scenes.PopupCount() > 0)
            {
                scenes.listCloseFunction[^1]();
                last = "back key closed the top popup";
            }
            else
            {
                idleBackKeys++;
                last = "back key: nothing to close";
            }
        }

        if (status != null)
        {
            var open = PopupMgr.Static?.m_canvas?.GetComponentsInChildren<PopupCtrl>().Count(p => !p.isClosing) ?? 0;
            var text = $"Popups open: {open}   Close stack: {KvSceneManager.Static?.PopupCount() ?? 0}\nRetries: {retries}\n{last}";
            if (status.text != text)
            {
                status.text = text;
            }
        }
    }

    private IEnumerator BusyRequest()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_PROCEEDING_POPUP, ePOPUP_PROCEEDING.GET_BUFF);
        last = "request running";
        for (var i = 0; i < BusyFrames; i++)
        {
            yield return null;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UI_CLOSE_PROCEEDING_POPUP, ePOPUP_PROCEEDING.GET_BUFF);
        last = "request done";
    }

    // A request that failed: the player is asked, and once the popup goes the request is tried again.
    private IEnumerator NetworkRequest()
    {
        var popup = PopupMgr.Static?.CreateNetworkConnectionAsyncPopup();
        if (popup == null)
        {
            yield break;
        }

        last = "request failed";
        yield return popup.WaitClose();
        retries++;
        last = "request retried";
    }
}
