using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The game master's lobby tip and the battle's start and game-over images as development screens, shown over
/// the lobby's field as a run shows them, without starting one.
/// </summary>
internal static class GameMasterDevScreens
{
    // The banners' and the tip's own pop-ins end well within this.
    private const float OpenSeconds = 0.5f;

    [DevScreen("lobby.grade-tip", Way = DevScreenWay.SampleValues, Description = "the lobby's ship grade-upgrade tip, as when enough parts are saved")]
    internal static IEnumerator OpenGradeTip()
    {
        Required(Master().tipGradeUpgrade_L, "grade-upgrade tip").SetActive(true);
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("battle.start-image", Way = DevScreenWay.SampleValues, Description = "the battle's stage-start image over the battle screen")]
    internal static IEnumerator OpenStartImage() => ShowInBattle(static m => m.imageGameStart, "stage-start image");

    [DevScreen("battle.game-over-image", Way = DevScreenWay.SampleValues, Description = "the battle's game-over image over the battle screen")]
    internal static IEnumerator OpenGameOverImage() => ShowInBattle(static m => m.imageGameOver, "game-over image");

    internal static IEnumerator ShowInBattle(Func<KvGameMaster, GameObject?> image, string what)
    {
        var master = Master();
        var shown = Required(image(master), what);
        yield return BattleView(master);
        shown.SetActive(true);
        yield return DevScreens.Settle(OpenSeconds);
    }

    /// <summary>The battle screen in place of the lobby's start root, with the bars where a run's start slides them.</summary>
    internal static IEnumerator BattleView(KvGameMaster master)
    {
        // The lobby's bar slides, begun as it turned idle, run their full time even from where they end.
        yield return DevScreens.Settle(KvConfig.Static?.startUITransitionTime ?? 1.5f);
        master.startRoot?.SetActive(false);
        AtY(master.topRoot, KvConfig.Static?.startUIGamePositionTop ?? 0f);
        AtY(master.bottomRoot, KvConfig.Static?.startUIGamePositionBottom ?? 0f);
        if (master.gameRoot is { } battle)
        {
            battle.gameObject.SetActive(true);
        }
    }

    private static void AtY(Transform? bar, float y)
    {
        if (bar is not null)
        {
            var p = bar.localPosition;
            bar.localPosition = new System.Numerics.Vector3(p.X, y, p.Z);
        }
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master in the scene");

    private static GameObject Required(GameObject? shown, string what) =>
        shown ?? throw new InvalidOperationException($"the play scene has no {what}");
}
