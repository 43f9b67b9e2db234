using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Raylib;
using Game.Tests.Battle;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>
/// The first turn of the development battle in the real window, played by the checked-in input
/// script: press on the ground, drag, hold until the aim locks, release, and later swipe down.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class BattleFirstTurnWindowTests : IDisposable
{
    public const string Script = "Window/battle-first-turn.input";

    public BattleFirstTurnWindowTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [SkippableFact]
    public void The_scripted_first_turn_fires_a_volley_recalls_it_and_hands_the_turn_to_the_advancing_board()
    {
        Skip.IfNot(DisplayCheck.CanOpenDisplay(out var reason), $"no display can be opened: {reason}");
        var script = Path.Combine(AppContext.BaseDirectory, Script);
        // On the fixed clock: the script counts frames, and each frame is 1/60 s of battle time however long it took.
        using var session = AppSession.TryCreate(new AppOptions { Width = 540, Height = 960, TargetFps = 60, FixedStep = true }, out var error);
        Assert.True(session is not null, error);
        GameRandom.InitState(3);
        // Without the pet and the turrets: their strikes would kill wave 1's one-hit-point blocks and move the front row this test follows.
        BattleDevScene.Build(session.Host, AppConfig.FromValues([new("Battle:Mode", "NORMAL"), new("Battle:Pet", "false"), new("Battle:Turrets", "false")]));
        var ear = LauncherEar.Listen();
        // Written under a name of this run's own and renamed at the end: runs sharing the binaries must not delete each other's.
        var kept = Path.Combine(AppContext.BaseDirectory, "battle-first-turn-mid-volley.png");
        var shot = Path.Combine(AppContext.BaseDirectory, $"battle-first-turn-mid-volley-{Guid.NewGuid():N}.png");
        // The script's frames count from the run's first turn, however long the start of the run took.
        for (var frame = 0; frame < 1200 && !TurnHandedOver(); frame++)
        {
            session.Step();
        }

        Assert.True(TurnHandedOver(), "the run never handed the first turn to the launcher");
        InputSystem.Of(session.Host).Source = ScriptedInputSource.Parse(Shift(File.ReadAllText(script), Time.frameCount - 100));
        int? stageAtStart = KvGameMaster.Static!.currentStage;
        var rowsAtStart = FrontRow(KvGameMaster.Static.enemyForce!);
        var inFlightAtShot = 0;
        for (var frame = 0; frame < 900 && ear.turnEnds == 0; frame++)
        {
            var launcher = KvGameMaster.Static?.playerScript;

            var flying = launcher?.listUnitFired.Count(k => k.gameObject.activeSelf) ?? 0;
            if (inFlightAtShot == 0 && flying >= 3)
            {
                inFlightAtShot = flying;
                session.Renderer.SaveScreenshot(shot);
            }

            session.Step();
        }

        // The swipe came while the knights were out: they were called back, and the turn passed to the board.
        Assert.Equal(1, ear.turnEnds);
        Assert.Equal(
            [KvUnitPlayer.State.IDLE, KvUnitPlayer.State.AIM, KvUnitPlayer.State.AIM_LOCK, KvUnitPlayer.State.ATTACK, KvUnitPlayer.State.WAIT, KvUnitPlayer.State.RETREAT, KvUnitPlayer.State.STAGE_END, KvUnitPlayer.State.IDLE],
            ear.states.SkipWhile(s => s == KvUnitPlayer.State.READY));
        Assert.True(inFlightAtShot >= 3);
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 10_000, "the mid-volley screenshot is missing or empty");
        File.Move(shot, kept, overwrite: true);

        // The board's move: the blocks step one row toward the rampart and the next stage spawns.
        var enemy = KvGameMaster.Static!.enemyForce!;
        for (var frame = 0; frame < 600 && enemy.GetState() != KvEnemyForce.State.ATTACK; frame++)
        {
            session.Step();
        }

        Assert.Equal(KvEnemyForce.State.ATTACK, enemy.GetState());
        Assert.Equal(stageAtStart + 1, KvGameMaster.Static!.currentStage);
        Assert.Equal(rowsAtStart + 1, FrontRow(enemy));
        Assert.Equal(0, LauncherKit.KnightsOut(JxObjectPool.Static!));
    }

    private static bool TurnHandedOver() =>
        KvGameMaster.Static is { gameStarted: true, playerScript: { IdleInited: true } p, enemyForce: { } board }
        && board.GetState() == KvEnemyForce.State.ATTACK && p.GetState() == KvUnitPlayer.State.IDLE;

    // Moves every command of an input script by a number of frames.
    private static string Shift(string text, int frames) =>
        System.Text.RegularExpressions.Regex.Replace(text, @"^(\d+) ", m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + frames).ToString(CultureInfo.InvariantCulture) + " ", System.Text.RegularExpressions.RegexOptions.Multiline);

    // The row of the block nearest the rampart.
    private static int FrontRow(KvEnemyForce board)
    {
        var front = -1;
        foreach (var b in board.arrayEnemy)
        {
            if (b)
            {
                front = Math.Max(front, b!.tileZ);
            }
        }

        return front;
    }
}
