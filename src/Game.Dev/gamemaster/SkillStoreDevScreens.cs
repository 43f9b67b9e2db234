/*
 * Shows the battle's skill bar in a usable state and the lobby's two stores, including store
 * states that normally need a payment or a message. The store openers act on the game master
 * during the call and return only a settling wait. The skill bar goes through the shared battle
 * helper, an iterator, so nothing of it happens until the caller steps it.
 */
using System.Collections;

namespace Game;

/// <summary>The battle's skill bar and the gold and gem stores as development screens.</summary>
internal static class SkillStoreDevScreens
{
    private const float OpenSeconds = 0.5f;

    [DevScreen("battle.skill-bar", Way = DevScreenWay.SampleValues, Description = "the skill bar with usable buttons, a tip, the spear's first-use guide and the advert button")]
    internal static IEnumerator OpenSkillBar() => GameMasterDevScreens.ShowInBattle(static m =>
    {
        // The helper runs this callback before it swaps the lobby for the battle view, so the
        // buttons are prepared while still out of sight. Buttons the scene lacks are skipped.
        foreach (var button in new[] { m.buttonSkill1, m.buttonSkill2, m.buttonSkill3, m.buttonKnightManageIngame, m.buttonFlightManageIngame })
        {
            if (button is not null)
            {
                button.interactable = true;
            }
        }

        m.tipSkill3?.SetActive(true);
        m.buttonAdIngame?.gameObject.SetActive(true);
        m.imageKnightManage1?.SetActive(true);
        // Only the label's text is written; no gems change hands.
        if (m.rootGuideSkillSpear?.GetComponent<KvUITipSkill>() is { payGem: { } pay })
        {
            pay.text = "+ 5";
        }

        // Returned still untouched by SetActive: the helper turns the guide on last, over the
        // finished battle view, and throws if it is null.
        return m.rootGuideSkillSpear;
    }, "spear guide");

    [DevScreen("store.gold", Description = "the gold store as its lobby button opens it")]
    internal static IEnumerator OpenGoldStore()
    {
        Master().ON_CLICK_STORE_GOLD();
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("store.gem", Description = "the gem store as its lobby button opens it")]
    internal static IEnumerator OpenGemStore()
    {
        Master().ON_CLICK_STORE_GEM();
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("store.gem-front", Way = DevScreenWay.SampleValues, Description = "the gem store's front layer, as while a payment is under way")]
    internal static IEnumerator OpenGemFront()
    {
        var master = Master();
        master.ON_CLICK_STORE_GEM();
        // Laid over the store just opened. A scene without this layer shows the plain store and
        // raises no error.
        master.objectStoreGemFrontLayer?.SetActive(true);
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("store.gem-message", Way = DevScreenWay.SampleValues, Description = "the gem store's message panel")]
    internal static IEnumerator OpenGemMessage()
    {
        var master = Master();
        master.ON_CLICK_STORE_GEM();
        master.ShowStoreMessage();
        return DevScreens.Settle(OpenSeconds);
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master in the scene");
}
