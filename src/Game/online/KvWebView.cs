using Engine;
using Engine.Services;

namespace Game;

/// <summary>
/// Opens a page over the game. The desktop has no web view: the page opens in the system browser
/// (http and https only), and the busy popup closes once the browser has been asked or the address refused.
/// </summary>
public static class KvWebView
{
    /// <summary>The view of the page open now, or null.</summary>
    public static GameObject? webView;

    [ResetsStatics(nameof(webView))]
    internal static void ResetStatics() => webView = null;

    public static void OpenWebView(string web, int left, int top, int right, int bottom)
    {
        webView = new GameObject("WebView");
        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_PROCEEDING_POPUP, ePOPUP_PROCEEDING.WEB_VIEW);
        Debug.Log($"KvWebView margins {left},{top},{right},{bottom}");
        var opened = PlatformServices.Current?.Device.OpenUrl(web) == true;
        JxEventListener.Broadcast(GameEvents.EVENT_UI_CLOSE_PROCEEDING_POPUP, ePOPUP_PROCEEDING.WEB_VIEW);
        if (opened)
        {
            Debug.Log($"CallOnStarted[{web}]");
        }
        else
        {
            Debug.Log($"CallOnError[{web}]");
            CloseWebView();
        }
    }

    public static void CloseWebView()
    {
        if (webView != null)
        {
            EngineObject.Destroy(webView);
        }

        webView = null;
    }
}
