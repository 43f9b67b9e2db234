/*
 * Builds the window before anything else, because the game master's canvas fields and the two tab
 * marks are taken from what that build returns. The master then receives the handlers, both
 * canvases and three new marks, one on the lobby button and one on each tab toggle. The marks
 * start hidden, and this code only stores them on the master.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>The lobby's missions-and-mail button with its new mark, and the window with its popups among the lobby's windows.</summary>
[PlaySceneGroup(400)]
public static class PlaySceneMissionMail
{
    public static readonly Color MarkColor = new(0.9f, 0.2f, 0.2f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // A scene without a lobby root or a window root gets no button and no window, and the
        // master's fields stay as they were.
        if (scene.lobbyRoot is not { } lobby || scene.lobbyWindows is not { } windows)
        {
            return;
        }

        var handlers = MissionMailWindow.Build(windows);
        var master = scene.master;
        master.missionMail = handlers;
        master.canvasDailyMission = handlers.canvasDailyMission;
        master.canvasDailyMissionCompletePopup = handlers.canvasDailyMissionCompletePopup;
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(lobby, "MissionMail", Centre, new Vector2(220f, 70f), new Vector2(235f, 485f), KvText.Get(27001), MissionMailWindow.Go));
        button.BindClick(scene.masterObject, nameof(KvGameMaster.ON_CLICK_DAILY_MISSION));
        master.m_objNewMark = Mark(button.transform, new Vector2(100f, 27f));
        // The tabs' manager must sit on the daily mission canvas with both toggles already set, or
        // the build fails here.
        var tabs = handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!;
        master.m_objNewMark_Mission = Mark(tabs.m_toggleMission!.transform, new Vector2(118f, 28f));
        master.m_objNewMark_Mail = Mark(tabs.m_toggleMail!.transform, new Vector2(118f, 28f));
    }

    private static GameObject Mark(Transform parent, Vector2 at)
    {
        var dot = UIBuilder.CreateImage(parent, "NewMark", Centre, new Vector2(26f, 26f), at, MarkColor);
        dot.cornerRadius = 13f;
        // The mark lies over its button or toggle, so it must not catch the pointer itself.
        dot.raycastTarget = false;
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }
}
