/*
 * Runs the mission and mail window inside a fully built play scene. Saved new-mark flags are
 * written before the scene is built, so the test can see them restored on the lobby button. It
 * then opens the window by the button, closes it by the back key, and clears the mail mark by an
 * event.
 */
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class PlaySceneMissionMailTests : GameStaticsTest
{
    [Fact]
    public void The_lobby_button_opens_the_window_the_back_key_closes_it_and_the_button_carries_the_combined_mark()
    {
        PlayerPrefs.SetInt(KvGameMaster.NewMarkMissionKey, 0);
        PlayerPrefs.SetInt(KvGameMaster.NewMarkMailKey, 1);
        var scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
        KvData.Static = new GameObject("Data").AddComponent<KvData>();
        new GameObject("Inven").AddComponent<KvInven>();
        var scene = PlayScene.Build(AppConfig.Current.With([new("Environment", "Production"), new(KvGameMaster.NoticesSetting, "false")]));
        // Gives the scene's start-up a few frames before its objects and marks are read.
        host.StepFrames(3);
        var handlers = scene.lobbyWindows!.GetComponentInChildren<MissionMailHandlers>()!;
        var button = scene.lobbyRoot!.Find("MissionMail")!.GetComponent<Button>()!;
        Assert.Same(handlers, scene.master.missionMail);

        // The marks come back from the last session: mail on, so the lobby button shows the combined mark.
        Assert.True(scene.master.m_objNewMark!.activeSelf);
        Assert.True(scene.master.m_objNewMark_Mail!.activeSelf);
        Assert.False(scene.master.m_objNewMark_Mission!.activeSelf);

        button.Press();
        Assert.True(handlers.canvasDailyMission!.activeSelf);
        scene.master.m_State = KvGameMaster.State.IDLE;
        scenes.OnBackKey();
        Assert.False(handlers.canvasDailyMission.activeSelf);

        JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_MAIL, false);
        // Mission was already off, so clearing mail leaves the combined mark nothing to show.
        Assert.False(scene.master.m_objNewMark.activeSelf);
        // The default of 1 makes a missing key fail, so this proves that 0 was really stored.
        Assert.Equal(0, PlayerPrefs.GetInt(KvGameMaster.NewMarkMailKey, 1));
    }
}
