using Engine;
using Engine.Input;
using Engine.Services;
using Engine.UI;
using Game.Tests.Online;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>Mouse steps of the account windows: a click at a button's drawn box, the stand-ins' consent dialogs, the server's view of an account.</summary>
internal static class AccountWindowSteps
{
    /// <summary>Waits until the button rests where it is drawn and usable, then taps the middle of its box.</summary>
    public static void Click(LobbyWindowRun lobby, Button button, string what)
    {
        var window = lobby.Window!;
        lobby.StepUntil(() => button.interactable && button.gameObject.activeInHierarchy && DrawnBox(window, button) is not null, $"{what} is never shown usable");
        Legibility.StepUntilStill(window);
        var box = DrawnBox(window, button) ?? throw new InvalidOperationException($"{what} is no longer drawn");
        Script(window, FormattableString.Invariant($"tap {box.x + (box.width / 2f)} {box.y + (box.height / 2f)}"));
    }

    public static void Escape(WindowRun window) => Script(window, "key Escape");

    /// <summary>Answers the stand-ins' dialog (Play Games, Facebook) with a click on its "Yes".</summary>
    public static void Consent(LobbyWindowRun lobby, string title)
    {
        var overlay = EngineObject.FindObjectOfType<ServicePromptOverlay>() ?? throw new InvalidOperationException("no stand-in overlay");
        lobby.StepUntil(() => overlay.IsShowingModal && Drawn(lobby.Window!).Contains(title), $"the {title} dialog never shows");
        var yes = overlay.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "Yes");
        Click(lobby, yes, $"the {title} dialog's Yes");
        lobby.StepUntil(() => !overlay.IsShowingModal, $"the {title} dialog stays open");
    }

    /// <summary>The common popup of the given kind once it shows.</summary>
    public static PopupCtrl Shown(LobbyWindowRun lobby, eCOMMON_POPUP type)
    {
        PopupCtrl? Find() => PopupMgr.Static?.m_canvas?.GetComponentsInChildren<PopupCtrl>().FirstOrDefault(p => p != null && !p.isClosing && p.m_eCOMMON_TYPE == type);
        lobby.StepUntil(() => Find() is not null, $"the {type} popup never shows");
        return Find()!;
    }

    /// <summary>The texts drawn in the last frame.</summary>
    public static string[] Drawn(WindowRun window)
    {
        var list = new List<DrawnGraphic>();
        UISystem.For(window.Host).CollectDrawn(list);
        return [.. list.Select(d => d.Graphic).OfType<Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text)];
    }

    /// <summary>The account the server links a platform identity with, asked by another device's guest; 0 when none.</summary>
    public static uint LinkedAccount(LocalServer server, string platform, string token)
    {
        using var auth = server.Client();
        var login = auth.Login(Guid.NewGuid().ToString(), "KR", "en", "5", "", "Probe", "", "UTC", "12", "2", "1");
        Assert.True(login.Wait(TimeSpan.FromSeconds(10)) && login.Result.success, "the probe guest cannot sign in");
        var info = auth.GetRegistInfo(platform, token);
        Assert.True(info.Wait(TimeSpan.FromSeconds(10)), "the server does not answer the link query");
        return info.Result is { success: true } found ? found.account_idx : 0;
    }

    private static Rect? DrawnBox(WindowRun window, Button button)
    {
        var list = new List<DrawnGraphic>();
        UISystem.For(window.Host).CollectDrawn(list);
        var own = list.Where(d => ReferenceEquals(d.Graphic.gameObject, button.gameObject) && d.Alpha > 0.5f).Select(d => d.Clip is { } clip ? Rect.Intersect(d.Rect, clip) : d.Rect);
        return own.Select(r => (Rect?)r).FirstOrDefault();
    }

    // One scripted command two frames from now, then a few frames for the release and its handlers.
    private static void Script(WindowRun window, string command)
    {
        var now = Time.frameCount;
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse($"{now + 2} {command}\n");
        window.StepTo(window.Frame + 6);
    }
}
