/*
 * Covers the season ranking in two places: the five-line popup and the lobby's rank and best-score
 * texts. Generated rankings have predictable account ids, names and scores, so a position in the
 * list tells what each line must show. SeasonSystemMgr finds the player's position by account id,
 * and the popup uses that position to choose its window of lines and place the highlighted own
 * line. The helpers at the end build a bare popup with just the parts it writes to.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The ranking window's five lines around the player and the lobby's season texts.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class SeasonRankingTests : GameStaticsTest
{
    /// <summary>
    /// Positions count from 0, ranks from 1. Positions 0 to 4 keep the list at the top. From 5 on,
    /// the player goes to the middle: position 10 is rank 11, so the window starts at 9. Near the
    /// end it stops at the last five: with 50 entries it never starts after 46. Position 6 of 6 is
    /// a player missing from the list, who sees the last five.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 1)]
    [InlineData(4, 50, 1)]
    [InlineData(5, 50, 4)]
    [InlineData(10, 50, 9)]
    [InlineData(48, 50, 46)]
    [InlineData(49, 50, 46)]
    [InlineData(7, 8, 4)]
    [InlineData(6, 6, 2)]
    [InlineData(0, 3, 1)]
    public void The_first_shown_rank(int position, int count, int firstRank) =>
        Assert.Equal(firstRank, Popup_SeasonRanking.FirstLine(position, count) + 1);

    /// <summary>
    /// Entry i has account 100 + i, name "P" + i and score 1000 - i, so the list is already in rank
    /// order.
    /// </summary>
    private static List<UserSeasonRank> Ranks(int count) =>
        Enumerable.Range(0, count).Select(i => new UserSeasonRank { account_idx = (uint)(100 + i), name = "P" + i, score = (uint)(1000 - i) }).ToList();

    [Fact]
    public void Three_entries_draw_three_lines_and_two_blank_ones_with_medals_on_the_first_three_and_the_own_line_lit()
    {
        var popup = BuildPopup();
        popup.Initialize(Ranks(3), 1);

        Assert.Equal(["1", "2", "3", "", ""], popup.lineItems.Select(l => l.textRank!.text));
        Assert.Equal(["P0", "P1", "P2", "", ""], popup.lineItems.Select(l => l.textName!.text));
        Assert.Equal("999", popup.lineItems[1].textScore!.text);
        for (var line = 0; line < 5; line++)
        {
            Assert.Equal(Enumerable.Range(0, 3).Select(m => m == line), popup.lineItems[line].imgMedal.Select(m => m!.gameObject.activeSelf));
        }

        // The own line is a separate object moved on top of the player's line, here the second.
        Assert.Equal(popup.linePos[1]!.anchoredPosition, popup.myPos!.anchoredPosition);
        Assert.Equal("P1", popup.myItem.textName!.text);
        Assert.True(popup.myItem.imgMedal[1]!.gameObject.activeSelf);
    }

    [Fact]
    public void Far_down_the_list_no_medal_shows_and_the_player_stands_in_the_middle_line()
    {
        var popup = BuildPopup();
        // Position 10 is rank 11; the window runs from 9 to 13, which puts the player on line
        // index 2.
        popup.Initialize(Ranks(50), 10);

        Assert.Equal(["9", "10", "11", "12", "13"], popup.lineItems.Select(l => l.textRank!.text));
        Assert.All(popup.lineItems.SelectMany(l => l.imgMedal), m => Assert.False(m!.gameObject.activeSelf));
        Assert.Equal(popup.linePos[2]!.anchoredPosition, popup.myPos!.anchoredPosition);
    }

    [Fact]
    public void The_lobby_shows_the_rank_and_a_player_missing_from_the_ranking_sees_a_dash()
    {
        var inven = new GameObject("inven").AddComponent<KvInven>();
        var season = new GameObject("season").AddComponent<SeasonSystemMgr>();
        season.textRank = new GameObject("rank").AddComponent<Text>();
        season.textBestScore = new GameObject("best").AddComponent<Text>();
        // Account 104 is entry 4 of the generated list, so its rank is 5.
        season.myAccountIdx = 104;

        season.ReceiveGetSeasonRanks(new UserSeasonRankResponse { ranks = Ranks(8) });
        Assert.Equal("5", season.textRank.text);
        Assert.Equal(4, season.m_MyPosition);

        // Account 7 is outside 100 to 107. The position then equals the entry count, 8, one past
        // the last valid index.
        season.myAccountIdx = 7;
        season.ReceiveGetSeasonRanks(new UserSeasonRankResponse { ranks = Ranks(8) });
        Assert.Equal(SeasonSystemMgr.Unranked, season.textRank.text);
        Assert.Equal(8, season.m_MyPosition);

        // A new best while no season is open for the player shows 0.
        inven.bestScore = 1234;
        season.ReceiveUpdateSeason();
        Assert.Equal("0", season.textBestScore.text);
        inven.isSeason = true;
        season.ReceiveUpdateSeason();
        Assert.Equal("1234", season.textBestScore.text);
    }

    [Fact]
    public void The_lobby_rank_button_opens_the_popup_which_draws_the_last_ranking_and_closes_by_its_close_action()
    {
        var scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        var root = new GameObject("season");
        // Kept inactive while the button and popup are assigned, so start-up code that runs on
        // activation finds them in place.
        root.SetActive(false);
        var season = root.AddComponent<SeasonSystemMgr>();
        season.rankLobbyRankButton = new GameObject("rank button").AddComponent<Button>();
        season.popupSeasonRanking = BuildPopup();
        season.popupSeasonRanking.gameObject.SetActive(false);
        root.SetActive(true);
        season.myAccountIdx = 102;
        season.ReceiveGetSeasonRanks(new UserSeasonRankResponse { ranks = Ranks(4) });

        // The popup gets no ranking from the test itself; it must draw the one the season manager
        // received last. Account 102 is "P2".
        season.rankLobbyRankButton.Press();
        Assert.True(season.popupSeasonRanking.gameObject.activeSelf);
        Assert.Equal("P2", season.popupSeasonRanking.myItem.textName!.text);
        Assert.Equal(1, scenes.PopupCount());

        scenes.listCloseFunction[^1]();
        Assert.False(season.popupSeasonRanking.gameObject.activeSelf);
        Assert.Equal(0, scenes.PopupCount());
    }

    private static Popup_SeasonRanking BuildPopup()
    {
        var go = new GameObject("ranking");
        var popup = go.AddComponent<Popup_SeasonRanking>();
        // Line -1 puts the own line at y = +80, away from the five lines at 0 to -320, so a
        // matching position later proves that it was moved.
        popup.myPos = Rect(go, "my line", -1);
        popup.myItem = Item(go);
        for (var i = 0; i < Popup_SeasonRanking.LineCount; i++)
        {
            popup.linePos[i] = Rect(go, "line" + i, i);
            popup.lineItems[i] = Item(go);
        }

        return popup;
    }

    private static RectTransform Rect(GameObject parent, string name, int line)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchoredPosition = new Vector2(0f, -80f * line);
        return rect;
    }

    /// <summary>
    /// Gives each image and text its own child object, so showing or hiding one medal leaves the
    /// others alone. The medal order is first, second, third.
    /// </summary>
    private static Popup_SeasonRanking.rankItem Item(GameObject parent)
    {
        T Add<T>()
            where T : Component, new()
        {
            var go = new GameObject(typeof(T).Name);
            go.transform.SetParent(parent.transform, false);
            return go.AddComponent<T>();
        }

        return new Popup_SeasonRanking.rankItem
        {
            imgMedal = [Add<Image>(), Add<Image>(), Add<Image>()],
            textRank = Add<Text>(),
            textName = Add<Text>(),
            textScore = Add<Text>(),
        };
    }
}
