using System.Collections;

namespace Game;

/// <summary>The tutorial's chain as a development screen.</summary>
internal static class TutorialDevScreens
{
    [DevScreen("tutorial.welcome", Way = DevScreenWay.SampleValues, Description = "the first-battle tutorial's bubble over the management panel")]
    internal static IEnumerator OpenWelcome()
    {
        var scenes = KvSceneManager.Static;
        var master = KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
        if (scenes is not null)
        {
            scenes.tutorial = true;
        }

        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        yield return null;
        yield return null;

        // The bubble stays once shown; the flag goes, so the back key and the screens opened after this one are as before.
        if (scenes is not null)
        {
            scenes.tutorial = false;
        }

        yield return DevScreens.Settle(0.6f);
    }
}
