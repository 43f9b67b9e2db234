/*
 * Opens the end-of-run screens and some lobby popups on demand, without a run being played. Every
 * opener asks the current game master to show its screen, then returns a short settling wait for
 * the caller to step through. None of the openers is an iterator, so the screen opens during the
 * call itself, before the wait is stepped.
 */
using System.Collections;

namespace Game;

/// <summary>The clear and result screens with sample values, and the restart, challenge and paid-try popups as the lobby opens them.</summary>
internal static class ResultsDevScreens
{
    private const float OpenSeconds = 0.5f;

    [DevScreen("result.clear", Way = DevScreenWay.SampleValues, Description = "the clear screen after wave 3: kills, scores, a new best, the reward and the free-gem advert")]
    internal static IEnumerator OpenClear()
    {
        var m = Master();
        m.ShowSampleClear();
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("result.gameover", Way = DevScreenWay.SampleValues, Description = "the result screen of a lost run at wave 3 with retry, both continues and the exit")]
    internal static IEnumerator OpenResult()
    {
        var m = Master();
        m.ShowSampleResult();
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("lobby.restart", Description = "the lobby's restart confirmation")]
    internal static IEnumerator OpenRestart()
    {
        Master().ON_CLICK_RESTART();
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("lobby.challenge", Description = "the lobby's challenge popup: five tiers, the one of the ship level open")]
    internal static IEnumerator OpenChallenge()
    {
        Master().ON_CLICK_CONTINUE_CHALLENGE();
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("lobby.challenge-cost", Way = DevScreenWay.SampleValues, Description = "the paid-try confirmation over the challenge popup, counting down to the next free try")]
    internal static IEnumerator OpenChallengeCost()
    {
        var m = Master();
        // The challenge popup opens first because the paid-try confirmation is shown over it;
        // without this call the confirmation would have no popup behind it.
        m.ON_CLICK_CONTINUE_CHALLENGE();
        m.ShowSampleChallengeCost(4);
        return DevScreens.Settle(OpenSeconds);
    }

    /// <summary>
    /// Throws instead of returning null, so opening a screen where no play scene was built fails
    /// during the call, with a readable message.
    /// </summary>
    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master in the scene");
}
