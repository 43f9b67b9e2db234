using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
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

            Swipe(master);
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

    /// <summary>Aims from in front of the launcher toward the nearest block and lets go, as a finger would.</summary>
    public static void Swipe(KvGameMaster master)
    {
        var camera = Camera.main!;
        var from = new Vector3(0f, 0f, 2f);
        var target = master.enemyForce!.arrayEnemy.Cast<KvUnitBlock?>().Where(b => b).OrderByDescending(b => b!.tileZ).FirstOrDefault();
        var towards = target ? target!.transform.position - master.playerScript!.transform.position : new Vector3(0.3f, 0f, 1f);
        towards.Y = 0f;
        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(from + (Vector3.Normalize(towards) * 20f));
        var f = Time.frameCount + 2;
        var c = CultureInfo.InvariantCulture;
        InputSystem.Of(master.gameObject.Host).Source = ScriptedInputSource.Parse($"units pixels\n{f} drag {a.X.ToString(c)} {a.Y.ToString(c)} {b.X.ToString(c)} {b.Y.ToString(c)} 8\n");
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
