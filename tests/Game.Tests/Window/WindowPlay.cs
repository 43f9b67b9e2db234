using Engine;
using Engine.UI;
using Game.Tests.GameMaster;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.Window;

/// <summary>Steps of a run played in the real window: frames until a condition, clicks inside a frame, a finger's swipe, screenshots.</summary>
internal static class WindowPlay
{
    public const int FrameBudget = 2400;

    /// <summary>The launcher waits for the finger and the board for the volley.</summary>
    public static bool Turn(KvGameMaster master) =>
        master.playerScript is { IdleInited: true } p && p.GetState() == KvUnitPlayer.State.IDLE
        && master.enemyForce!.GetState() == KvEnemyForce.State.ATTACK;

    public static void Press(WindowRun window, string name)
    {
        var button = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.activeInHierarchy && b.gameObject.name == name);
        Assert.True(button is not null, $"no shown button {name}");
        OnMain(window, button!.Press);
    }

    /// <summary>Runs game code inside a frame, as a click does, so what it awaits comes back on the main thread.</summary>
    public static void OnMain(WindowRun window, Action action)
    {
        window.Host.MainThread.Post(_ => action(), null);
        window.StepTo(window.Frame + 1);
    }

    /// <summary>Plays the wave by swipes at its nearest block until the board is cleared.</summary>
    public static void PlayToClear(WindowRun window, KvGameMaster master, Func<KvGameMaster, bool> beforeTurn)
    {
        for (var turns = 0; master.m_State != State.BREAK && turns < 60; turns++)
        {
            StepUntil(window, () => beforeTurn(master) && (Turn(master) || master.m_State == State.BREAK), $"turn {turns} never came");
            if (master.m_State == State.BREAK)
            {
                break;
            }

            WaveOneServerTests.Swipe(master);
            StepUntil(window, () => master.playerScript!.GetState() != KvUnitPlayer.State.IDLE || master.m_State != State.ON_GAME, $"turn {turns} fired nothing");
        }
    }

    /// <summary>Every life goes at once, in a turn of the battle loop (as a block's crash into the rampart would).</summary>
    public static void Lose(WindowRun window, KvGameMaster master)
    {
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.m_State == State.ON_GAME && Turn(master), "no turn to lose in");
        for (var i = 0; i < 10 && master.m_State != State.END; i++)
        {
            OnMain(window, () => master.EVENT_SET_DAMAGE(1_000_000));
        }

        StepUntil(window, () => master.resultGameOver!.activeSelf, "the lost run showed no result");
    }

    public static void Settled(WindowRun window, string name)
    {
        Legibility.StepUntilStill(window);
        Save(window, name);
        Legibility.Check(window.Host, name);
    }

    /// <summary>A screenshot beside the test binaries, written under a name of its own first so parallel runs do not clash.</summary>
    public static void Save(WindowRun window, string name)
    {
        var kept = Path.Combine(AppContext.BaseDirectory, $"{name}.png");
        var shot = Path.Combine(AppContext.BaseDirectory, $"{name}-{Guid.NewGuid():N}.png");
        window.Session.Renderer.SaveScreenshot(shot);
        window.StepTo(window.Frame + 1);
        File.Move(shot, kept, overwrite: true);
    }

    /// <summary>Steps until <paramref name="done"/>; on failure keeps a screenshot of where it stood.</summary>
    public static void StepUntil(WindowRun window, Func<bool> done, string failure)
    {
        for (var i = 0; i < FrameBudget && !done(); i++)
        {
            window.StepTo(window.Frame + 1);
        }

        if (!done())
        {
            Save(window, "window-play-failure");
        }

        Assert.True(done(), $"{failure} (state {KvGameMaster.Static?.m_State}, wave {KvGameMaster.Static?.currentWave}, time scale {Time.timeScale})");
    }
}
