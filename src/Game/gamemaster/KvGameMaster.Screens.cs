using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The least of the battle screen that the run's routines need: the full refresh of the counters, the
/// pause button, the lobby's exit question and the watchers the battle loop starts.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Game seconds between two gold pops at the counter.</summary>
    public const float GoldPopSeconds = 0.5f;

    /// <summary>Rewrites every counter of the lobby and the battle screen.</summary>
    public void EVENT_REFRESH_UI()
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        SetDigitWithScaling(inven.haveGold, textGold);
        SetDigitWithScaling(inven.haveGem, textGem);
        SetDigitWithScaling(inven.haveParts, textParts);
        SetDigitWithScaling(inven.haveHP, textHP);
        SetText(textLife, inven.haveLife.ToString(CultureInfo.InvariantCulture));
        foreach (var text in lobbyCounters)
        {
            text.Refresh();
        }
    }

    /// <summary>Lobby texts that show a value of the inventory, refreshed with the counters.</summary>
    public readonly List<LobbyCounter> lobbyCounters = [];

    // The gold pop queue: one pop at most every half second of game time, oldest first.
    private IEnumerator CoroutineAddGoldEffect()
    {
        var since = GoldPopSeconds;
        while (true)
        {
            since += Time.deltaTime;
            if (since > GoldPopSeconds && listAddGold.Count > 0)
            {
                since = 0f;
                var data = listAddGold[0];
                listAddGold.RemoveAt(0);
                PopDigit(DigitEffectYellow, textGold, "+", data.goldAmount, data.isBig);
                EVENT_REFRESH_UI();
            }

            yield return null;
        }
    }

    /// <summary>Pops a digit effect over a counter.</summary>
    public static void PopDigit(string template, Engine.UI.Text? counter, string sign, long amount, bool isBig)
    {
        if (counter is null || JxObjectPool.Static?.Take(template) is not { } go)
        {
            return;
        }

        go.SetActive(true);
        go.transform.SetParent(counter.transform, false);
        if (go.GetComponent<Engine.UI.Text>() is { } text)
        {
            text.text = sign + DigitWithScaling(amount);
        }

        go.GetComponent<KvUIDigitEffect>()?.StartEffect(isBig);
    }

    // The skill buttons' watcher; the buttons come later, the routine keeps its name for the stops.
    private IEnumerator CoroutineCheckSkillButton()
    {
        while (true)
        {
            yield return null;
        }
    }

    private IEnumerator CoroutineKnaightManageButton()
    {
        while (true)
        {
            yield return null;
        }
    }

    // ---- battle buttons and the lobby's exit question ---------------------------------------

    /// <summary>The battle's pause button.</summary>
    public void ON_CLICK_PAUSE()
    {
        if (m_State == State.ON_GAME && pauseRoot)
        {
            pauseRoot!.SetActive(true);
        }
    }

    public bool IsEnableExitPopup() => Shown(objectExitPopup);

    public void EnableExitPopup(bool on) => Show(objectExitPopup, on);

    /// <summary>The back key in the lobby with nothing open toggles the leave-the-game question.</summary>
    public void EVENT_UI_EXIT() => EnableExitPopup(!IsEnableExitPopup());

    public void ON_CLICK_EXIT_CONFIRM() => gameObject.Host.RequestQuit();

    public void ON_CLICK_EXIT_CANCEL() => EnableExitPopup(false);
}
