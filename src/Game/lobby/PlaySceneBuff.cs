using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The live operations' group of the play scene: the ad buff's lobby and battle buttons, the event badges
/// and the hero-sale bubble, the season box, and their popups among the lobby's windows.
/// </summary>
[PlaySceneGroup(300)]
public static class PlaySceneBuff
{
    public const string HolderName = "LiveOps";

    /// <summary>The kinds with a popup of their own; the gem sale's popup is the gem promotion.</summary>
    [StaticCache("a fixed list of the kinds")]
    public static readonly eEVENT[] PopupKinds = [eEVENT.EXP_DOUBLE, eEVENT.GEM_DOUBLE, eEVENT.GOLD_DOUBLE, eEVENT.SALE_HERO];

    // Design points (from the screen's centre, y up): beside the start button, across from the missions button, under the battle's counters.
    public static readonly Vector2 LobbyBuffAt = new(-285f, -60f);
    public static readonly Vector2 BattleBuffAt = new(300f, 380f);
    public static readonly Vector2 SeasonAt = new(-215f, 487f);
    public static readonly Vector2 MarksAt = new(-275f, 40f);
    public static readonly Vector2 BubbleAt = new(250f, 40f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var lobby = scene.lobbyRoot ?? throw new InvalidOperationException("the live operations need the lobby root");
        var battle = scene.battleRoot ?? throw new InvalidOperationException("the live operations need the battle root");
        var windows = scene.lobbyWindows ?? lobby;
        var holder = Templates.AddChild(scene.masterObject, HolderName);
        LiveOpsScreens.BuildBuff(holder, lobby, LobbyBuffAt, battle, BattleBuffAt, windows);
        LiveOpsScreens.BuildSeason(holder, lobby, SeasonAt, windows);
        LiveOpsScreens.BuildEventMarks(lobby, MarksAt);
        LiveOpsScreens.BuildSaleBubble(lobby, BubbleAt);
        foreach (var kind in PopupKinds)
        {
            LiveOpsScreens.BuildEventPopup(windows, kind);
        }

        LiveOpsScreens.BuildGemEventPopup(windows);
    }
}
