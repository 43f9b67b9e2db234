/*
 * Builds the live-ops popups under a test canvas, activates them and closes them through the scene
 * manager's list of close actions. The constructor deletes the stored no-popup keys first, because
 * a key left behind would hide a popup that a test expects to see. Build turns a theory name into
 * a popup that starts inactive, so each test has to activate it before checking the popup count.
 */
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The built popups: each holds one close action while shown, the back key's action hides it, and the 24-hour box persists.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LiveOpsScreensTests : GameStaticsTest
{
    private readonly KvSceneManager scenes;
    private readonly Transform windows;

    public LiveOpsScreensTests()
    {
        scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        windows = UIBuilder.CreateCanvas("windows").transform;
        foreach (var kind in Enum.GetValues<eEVENT>())
        {
            PlayerPrefs.DeleteKey(kind + EventMgr.NoPopupKeySuffix);
        }

        PlayerPrefs.DeleteKey(Popup_Event_Gem.NoPopupKey);
    }

    /// <summary>
    /// Three fixed names plus one for each kind in PlaySceneBuff.PopupKinds, so a kind added there
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<string> Popups => ["buff", "ranking", "gem", .. PlaySceneBuff.PopupKinds.Select(static k => k.ToString())];

    /// <summary>
    /// A name outside the first three must be an eEVENT member, since Enum.Parse throws on anything
    /// else.
    /// </summary>
    private GameObject Build(string which) => which switch
    {
        "buff" => LiveOpsScreens.BuildBuffPopup(windows).gameObject,
        "ranking" => LiveOpsScreens.BuildRankingPopup(windows).gameObject,
        "gem" => LiveOpsScreens.BuildGemEventPopup(windows).gameObject,
        _ => LiveOpsScreens.BuildEventPopup(windows, Enum.Parse<eEVENT>(which)).gameObject,
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_shown_popup_holds_one_close_action_and_the_back_keys_action_hides_it(string which)
    {
        var popup = Build(which);
        Assert.False(popup.activeSelf);

        popup.SetActive(true);
        host.Step(1f / 60f);
        Assert.True(popup.activeSelf);
        Assert.Equal(1, scenes.PopupCount());

        // The last entry belongs to the popup opened most recently; here it is the only one, as
        // the count of 1 shows.
        scenes.listCloseFunction[^1]();
        Assert.False(popup.activeSelf);
        Assert.Equal(0, scenes.PopupCount());
    }

    [Fact]
    public void A_ticked_box_keeps_the_event_popup_hidden_the_next_time_and_unticking_brings_it_back()
    {
        var popup = LiveOpsScreens.BuildEventPopup(windows, eEVENT.GOLD_DOUBLE);
        popup.gameObject.SetActive(true);
        popup.OnClick_CheckNoMorePopup();
        Assert.True(popup.m_objCheckIcon!.activeSelf);
        popup.OnClick_CloseEventPopup_GOLD_DOUBLE();

        popup.gameObject.SetActive(true);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, scenes.PopupCount());

        // Removing the stored time stands in for unticking: the next activation finds no key,
        // stays open and shows its box unticked.
        JxPlayerPrefs.DeleteDateTimeUtc(popup.NoPopupKey);
        popup.gameObject.SetActive(true);
        Assert.True(popup.gameObject.activeSelf);
        Assert.False(popup.m_objCheckIcon.activeSelf);
        Assert.False(popup.m_objTime!.activeSelf && popup.m_textDay!.gameObject.activeSelf);
    }
}
