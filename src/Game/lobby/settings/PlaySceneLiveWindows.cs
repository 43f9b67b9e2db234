using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// Plain titled frames, each with its close button, for the live windows that no other group built: the
/// attendance window, the register prompt, the event page, the app-link promotion and the three new arrivals.
/// Runs after the groups that fill those windows, so a filled window is never built twice.
/// </summary>
[PlaySceneGroup(850)]
public static class PlaySceneLiveWindows
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 FrameSize = new(600f, 560f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.lobbyWindows is not { } windows)
        {
            return;
        }

        var master = scene.master;
        var target = scene.masterObject;
        master.canvasAttendance ??= Frame(windows, "CanvasAttendance", "Attendance", "Daily rewards for every day you play.", target, nameof(KvGameMaster.ON_CLICK_ATTENDANCE_CLOSE)).Root;
        master.canvasRegister ??= Frame(windows, "CanvasRegister", "Link your account", "Link Play Games, Facebook or Apple/nto keep your progress safe.", target, nameof(KvGameMaster.ON_CLICK_REGISTER_CLOSE)).Root;
        if (master.eventPopupRoot is null)
        {
            var (root, panel) = Frame(windows, "EventPopup", "Live event", "A live event is on: see its page.", target, nameof(KvGameMaster.ON_CLICK_GOTO_EVENT_PAGE_CLOSE));
            Action(panel, "GoToPage", "Open the page", target, nameof(KvGameMaster.ON_CLICK_GOTO_EVENT_PAGE));
            master.eventPopupRoot = root;
        }

        if (master.rootApplinkPopup is null)
        {
            var (root, panel) = Frame(windows, "ApplinkPopup", "New game", "Try our other game.", target, nameof(KvGameMaster.ON_CLICK_APPLINK_CLOSE));
            Action(panel, "OpenLink", "Open", target, nameof(KvGameMaster.ON_CLICK_APP_LINK));
            master.toggleApplinkPopup = NoPopupToggle(panel, target, nameof(KvGameMaster.ON_CLICK_APPLINK_NO_POPUP24_01));
            master.rootApplinkPopup = root;
        }

        string[] closes = [nameof(KvGameMaster.ON_CLICK_NEW_ARRIVE_CLOSE01), nameof(KvGameMaster.ON_CLICK_NEW_ARRIVE_CLOSE02), nameof(KvGameMaster.ON_CLICK_NEW_ARRIVE_CLOSE03)];
        string[] toggles = [nameof(KvGameMaster.ON_CLICK_NEW_ARRIVE_NO_POPUP24_01), nameof(KvGameMaster.ON_CLICK_NEW_ARRIVE_NO_POPUP24_02), nameof(KvGameMaster.ON_CLICK_NEW_ARRIVE_NO_POPUP24_03)];
        for (var i = 0; i < master.arrayArrivePopup.Length && i < closes.Length; i++)
        {
            if (master.arrayArrivePopup[i] is not null)
            {
                continue;
            }

            var number = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var (root, panel) = Frame(windows, "NewArrivePopup" + number, "New arrival " + number, "A new hero has arrived.", target, closes[i]);
            master.arrayToggleNewArriveNoPopup[i] = NoPopupToggle(panel, target, toggles[i]);
            master.arrayArrivePopup[i] = root;
        }
    }

    private static (GameObject Root, Transform Panel) Frame(Transform parent, string name, string title, string body, GameObject target, string close)
    {
        var (root, panel) = LiveOpsScreens.PopupRoot(parent, name, FrameSize);
        LiveOpsScreens.Label(panel, "Title", new Vector2(540f, 64f), new Vector2(0f, 220f), title, 44, LiveOpsScreens.TitleColor);
        LiveOpsScreens.Label(panel, "Body", new Vector2(540f, 120f), new Vector2(0f, 100f), body.Replace("/n", "\n", StringComparison.Ordinal), 30, LiveOpsScreens.BodyColor);
        KvUiSound.AddTo(UIBuilder.CreateButton(panel, "Close", Centre, new Vector2(240f, 80f), new Vector2(0f, -210f), "Close", SettingsScreens.CloseColor)).BindClick(target, close);
        return (root, panel);
    }

    private static void Action(Transform panel, string name, string label, GameObject target, string handler) =>
        KvUiSound.AddTo(UIBuilder.CreateButton(panel, name, Centre, new Vector2(300f, 80f), new Vector2(0f, -10f), label, SettingsScreens.OkColor)).BindClick(target, handler);

    // "Not for 24 hours": the handler reads the toggle itself.
    private static Toggle NoPopupToggle(Transform panel, GameObject target, string handler)
    {
        var holder = UIBuilder.CreateBox(panel, "NoPopup24", Centre, new Vector2(460f, 64f), new Vector2(0f, -110f));
        var back = holder.gameObject.AddComponent<Image>();
        back.color = new Color(1f, 1f, 1f, 0f);
        var box = UIBuilder.CreateImage(holder.transform, "Box", new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(30f, 0f), new Color(0.9f, 0.9f, 0.95f));
        box.cornerRadius = 8f;
        box.raycastTarget = false;
        var tick = UIBuilder.CreateImage(box.transform, "Tick", Centre, new Vector2(30f, 30f), Vector2.Zero, new Color(0.15f, 0.6f, 0.25f));
        tick.raycastTarget = false;
        var text = LiveOpsScreens.Label(holder.transform, "Label", new Vector2(390f, 56f), new Vector2(35f, 0f), "Don't show for 24 hours", 28, LiveOpsScreens.BodyColor);
        text.raycastTarget = false;
        var toggle = holder.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = tick;
        toggle.SetIsOnWithoutNotify(false);
        tick.enabled = false;
        toggle.changeTarget = target;
        toggle.changeMethod = handler;
        return toggle;
    }
}
