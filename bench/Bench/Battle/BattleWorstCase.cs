using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Game;

namespace Bench.Battle;

/// <summary>
/// The battle's worst case, in normal mode: the development battle with every one of the 60 cells
/// holding a block too strong to die, and a volley of 300 knights all in flight after the ×3
/// speed-up, their hits playing effects and damage digits. The ground line is turned into a wall
/// so no knight comes down while it is measured.
/// </summary>
public static class BattleWorstCase
{
    public const float Frame = 1f / 60f;
    public const int Knights = 300;
    // Within the cached number texts, which the warm-up fills, so a hit-point label costs nothing once warm.
    public const int BlockHealth = 60_000;
    public const int TurretBalls = 400;

    /// <summary>Builds the worst case in the host and runs it until every knight is out and sped up.</summary>
    public static KvUnitPlayer Build(EngineHost host, bool window)
    {
        ArgumentNullException.ThrowIfNull(host);
        var dev = BattleDevScene.Build(host, AppConfig.FromValues([new("Battle:Mode", "NORMAL")]));
        KvUnitPlayer? launcher = null;
        for (var i = 0; i < 1200 && launcher is null; i++)
        {
            Step(host, window);
            if (KvGameMaster.Static is { playerScript: { IdleInited: true } p, enemyForce: { } b } && b.GetState() == KvEnemyForce.State.ATTACK)
            {
                launcher = p;
            }
        }

        if (launcher is null)
        {
            throw new InvalidOperationException("the development battle never reached the player's turn");
        }

        var board = KvGameMaster.Static!.enemyForce!;
        FillBoard(board);
        // Knights bounce off the line behind the princess instead of coming down on it.
        dev.scene!.field.groundLine!.layer = LayerMask.NameToLayer("wall_far");
        var inven = KvInven.Static!;
        inven.haveBullet = Knights - inven.GetBulletCount() + inven.haveBullet;
        StockTurrets(inven);
        Aim(host, launcher, window);
        // Warm means past the volley's one-off moments too: the speed-up and the recall tip (its first
        // showing lays out text the run has not drawn before).
        var config = KvConfig.Static;
        var warmAfter = MathF.Max(config?.speedIncreaseTime ?? 6f, config?.recallTipDisplayTime ?? 15f) + 0.5f;
        var waited = 0f;
        for (var i = 0; i < 20_000 && waited <= warmAfter; i++)
        {
            Step(host, window);
            if (launcher.GetState() == KvUnitPlayer.State.WAIT)
            {
                waited += Frame;
            }
        }

        if (launcher.GetState() != KvUnitPlayer.State.WAIT || launcher.listUnitFired.Count != Knights)
        {
            throw new InvalidOperationException($"the volley is not all out ({launcher.listUnitFired.Count} fired, state {launcher.GetState()})");
        }

        return launcher;
    }

    // In the window the host's step draws as well, so the warm-up is seen and timed like play.
    private static void Step(EngineHost host, bool window)
    {
        _ = window;
        host.Step(Frame);
    }

    private static void FillBoard(KvEnemyForce board)
    {
        for (var z = 0; z < BattleScene.Rows; z++)
        {
            for (var x = 0; x < BattleScene.Columns; x++)
            {
                if (board.arrayTileBuffer[x, z] is { } taken && taken)
                {
                    continue;
                }

                if (board.CreateMonster("MOB_SLIME") is { } block)
                {
                    board.PlaceBlock(block, x, z);
                    block.gameObject.SetActive(true);
                }
            }
        }

        for (var n = 0; n <= BlockHealth; n++)
        {
            _ = KvBlockRules.NumberText(n);
        }

        foreach (var block in board.arrayEnemy)
        {
            if (block)
            {
                block!.InitHealth(BlockHealth);
                block.SetHealthCurrent(BlockHealth);
            }
        }
    }

    // Enough balls that the six turrets of the development battle fire through the warm-up and the measure.
    private static void StockTurrets(KvInven inven)
    {
        foreach (var cannon in inven.listCannon)
        {
            while (cannon.listSecondaryWeaponAmmo.Count < TurretBalls)
            {
                inven.AddCannonballWithSubId(cannon.secondaryWeaponSlot, cannon.listSecondaryWeaponAmmo.Count);
            }
        }
    }

    private static void Aim(EngineHost host, KvUnitPlayer launcher, bool window)
    {
        var camera = Camera.main!;
        var touch = camera.WorldToScreenPoint(new Vector3(0f, 0f, 2f));
        if (!launcher.StartAim(new Vector3(touch.X, touch.Y, 0f)))
        {
            throw new InvalidOperationException("the aim did not start");
        }

        var target = camera.WorldToScreenPoint(launcher.clickPositionWorld + (Vector3.Normalize(new Vector3(0.35f, 0f, 1f)) * 20f));
        launcher.Drag(new Vector3(target.X, target.Y, 0f));
        Step(host, window);
        Step(host, window);
        launcher.Attack();
    }

    /// <summary>Headless: 600 frames of 1/60 s after the warm-up; mean, p99 and maximum CPU time and bytes per frame.</summary>
    public static int RunPlain(int frames = 600)
    {
        using var host = new EngineHost();
        host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(540, 960)));
        // The headless audio keeps a log of every voice for tests; the measure is of the game, not of that log.
        host.AddSystem(new AudioSystem(new SilentAudio()));
        host.MakeCurrent();
        host.Random = new Random(11);
        GameRandom.InitState(11);
        var launcher = Build(host, false);
        // A little more warm-up in the steady state itself: pool lists and texts reach their size.
        for (var i = 0; i < 900; i++)
        {
            host.Step(Frame);
        }

        var times = new double[frames];
        // Frames that allocate at all: a one-off growth of a list reads apart from a cost paid every frame.
        var allocating = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocating += GC.GetAllocatedBytesForCurrentThread() > bytesBefore ? 1 : 0;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var inFlight = launcher.listUnitFired.Count(k => k.gameObject.activeSelf);
        var firing = launcher.listSecondaryWeapon.Count(w => w.GetState() == KvUnitSecondaryWeapon.State.FIRE);
        var sorted = times.Order().ToArray();
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"battle worst case (headless, normal mode, {inFlight} knights in flight at x3, 60 blocks, {firing} of {launcher.listSecondaryWeapon.Count} turrets firing, game master HUD {(KvGameMaster.Static is { textPlayerHP: not null, imageMobMoveTimer: not null } ? "on" : "missing")}): mean {times.Average():F3} ms, p99 {p99:F3} ms, max {sorted[^1]:F3} ms over {frames} frames; {bytes / (double)frames:F1} bytes per frame ({bytes} B in {allocating} of {frames} frames), {GC.CollectionCount(0) - gcs} gen-0 collections; launcher {launcher.GetState()}"));
        MeasureFullRefresh();
        return 0;
    }

    // The full refresh of every lobby and battle counter, called directly as the currency handlers do; goal 0.1 ms.
    private static void MeasureFullRefresh(int calls = 2000)
    {
        var master = KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
        for (var i = 0; i < 50; i++)
        {
            master.EVENT_REFRESH_UI();
        }

        var times = new double[calls];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++)
        {
            var start = Stopwatch.GetTimestamp();
            master.EVENT_REFRESH_UI();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var sorted = times.Order().ToArray();
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"full refresh of the counters: mean {times.Average():F4} ms, p99 {p99:F4} ms, max {sorted[^1]:F4} ms over {calls} calls; {bytes / (double)calls:F0} bytes a call"));
    }

    private sealed class SilentAudio : IAudioBackend
    {
        private readonly float[] volume = [1f, 1f];
        private int next;

        public bool IsAvailable => false;

        public int Play(AudioClip clip, in VoiceSettings settings) => ++next;

        public void Stop(int voice)
        {
        }

        public void Pause(int voice)
        {
        }

        public void Resume(int voice)
        {
        }

        public bool IsPlaying(int voice) => false;

        public float GetTime(int voice) => 0f;

        public void Update(int voice, in VoiceSettings settings)
        {
        }

        public void SetChannelVolume(AudioChannel channel, float value) => volume[(int)channel] = value;

        public float GetChannelVolume(AudioChannel channel) => volume[(int)channel];

        public void Tick(float seconds)
        {
        }
    }
}
