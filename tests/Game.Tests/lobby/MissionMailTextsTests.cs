/*
 * Checks that labels built by code in the mission and mail window follow the selected language.
 * The test loads the text table through the global KvData.Static, picks a language, builds the
 * window and compares five labels with the expected words. Labels are looked up by the tail of
 * their object path, so the test needs no references into the window.
 */
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The mission and mail window's own labels come from the text table in the player's language.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class MissionMailTextsTests : GameStaticsTest
{
    [Theory]
    [InlineData(KvLanguage.English, "Missions", "Mail", "No mail", "All missions clear!", "GET")]
    [InlineData(KvLanguage.Korean, "미션", "우편", "우편이 없습니다", "모든 미션 클리어!", "받기")]
    [InlineData(KvLanguage.Japanese, "ミッション", "メール", "メールはありません", "全ミッションクリア！", "受取")]
    [InlineData(KvLanguage.Arabic, "المهام", "البريد", "لا بريد", "اكتملت كل المهام!", "استلم")]
    public void The_labels_read_in_the_chosen_language(KvLanguage language, string missions, string mail, string none, string allClear, string get)
    {
        var data = new GameObject("Data").AddComponent<KvData>();
        KvData.Static = data;
        KvGameMaster.RunToEnd(data.CoroutineReadData(true));
        // Set before Build, because nothing later in the test asks the labels to refresh.
        data.languageSelected = language;
        var canvas = UIBuilder.CreateCanvas("lobby windows");
        MissionMailWindow.Build(canvas.transform);

        Assert.Equal(missions, Label("TabMission/Label"));
        Assert.Equal(mail, Label("TabMail/Label"));
        Assert.Equal(none, Label("NoMoreMail"));
        Assert.Equal(allClear, Label("canvasDailyMissionCompletePopup/Panel/Title"));
        Assert.Equal(get, Label("MailSlotTemplate/Get/Text"));

        string Label(string path)
        {
            var leaf = path.Split('/');
            // Inactive objects are searched too, so a label is found even when its popup or
            // template is hidden.
            var found = EngineObject.FindObjectsOfType<Text>(includeInactive: true).Where(t => Matches(t.transform, leaf)).ToList();
            Assert.True(found.Count > 0, $"no label at {path}");
            return found[0].text;
        }
    }

    // The object's path ends with these names.
    private static bool Matches(Transform? at, string[] names)
    {
        // Compares from the leaf upwards: for "TabMail/Label" the text object must be "Label" and
        // its parent "TabMail". Running out of parents counts as no match.
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (at is null || at.gameObject.name != names[i])
            {
                return false;
            }

            at = at.parent;
        }

        return true;
    }
}
