using System.Collections;
using Engine;

namespace Game;

/// <summary>The battle's pause menu and start dialog as development screens.</summary>
internal static class BattleDevScreens
{
    // The pause menu's pop-in ends well within this.
    private const float OpenSeconds = 0.5f;

    // The dialog writes its advert button half a second after it opens.
    private const float DialogSeconds = 0.8f;

    [DevScreen("battle.play-dialog", Way = DevScreenWay.SampleValues, Description = "the start dialog, shown as to a player past the first stage interval")]
    internal static IEnumerator OpenPlayDialog()
    {
        if (!KvBattleTemplates.IsRegistered(KvPlayUiTemplates.DialogPlay))
        {
            KvPlayUiTemplates.Register();
        }

        var template = Resources.Load<GameObject>(KvBattleTemplates.PathOf(KvPlayUiTemplates.DialogPlay))
            ?? throw new InvalidOperationException("the start dialog's template is not registered");

        // A new player never sees the dialog (Play starts at once); a one-stage interval shows it without touching the player's best stage.
        var config = KvConfig.Static;
        var interval = config?.stageIntervalPlayWithAd ?? 0;
        if (config is not null)
        {
            config.stageIntervalPlayWithAd = 1;
        }

        EngineObject.Instantiate(template).SetActive(true);
        return Restore(DevScreens.Settle(DialogSeconds), () =>
        {
            if (config is not null)
            {
                config.stageIntervalPlayWithAd = interval;
            }
        });
    }

    [DevScreen("battle.pause", Way = DevScreenWay.SampleValues, Description = "the pause menu, shown over the lobby rather than a run")]
    internal static IEnumerator OpenPause()
    {
        var root = KvGameMaster.Static?.pauseRoot ?? KvPlayUiTemplates.BuildPauseMenu().gameObject;
        root.SetActive(true);
        return DevScreens.Settle(OpenSeconds);
    }

    private static IEnumerator Restore(IEnumerator wait, Action restore)
    {
        try
        {
            while (wait.MoveNext())
            {
                yield return wait.Current;
            }
        }
        finally
        {
            restore();
        }
    }
}
