/*
 * Keeps a headless battle field under a constant load of effects, damage digits and coins, and
 * reports what one frame costs in time and memory. Load.Build creates the host, registers the
 * templates, builds the scene and then runs 600 steps, so its callers receive a load that is
 * already warm. The benchmark method and RunPlain both drive the same Load.Step, which replaces
 * whatever has finished and then advances the host by one frame. State carries over from step to
 * step, and whoever called Build has to dispose the Host.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;
using Game;

namespace Bench.Battle;

/// <summary>
/// The battle field under a steady load of widgets, headless: 50 one-shot effects a second (each for
/// 0.5 s, so the cap pushes the oldest out), 20 damage digits and 10 kill coins always in flight.
/// Once the pool is warm a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BattleEffectsBenchmark
{
    public const float Frame = 1f / 60f;
    public const float EffectsPerSecond = 50f;
    public const int Digits = 20;
    public const int Coins = 10;

    private static readonly string[] EffectNames = ["CFXM_Hit_NormalMob", "CFXM_Explosion", "CFXM_Spwan", "CFX_GroundSmokeExplosionAlt"];

    private Load load = null!;

    [GlobalSetup]
    public void Setup() => load = Load.Build();

    [GlobalCleanup]
    public void Cleanup() => load.Host.Dispose();

    [Benchmark]
    public void BattleFrame() => load.Step();

    /// <summary>Plain run: mean frame time and bytes allocated per frame once warm.</summary>
    /// <param name="frames">Frames measured after the warm-up.</param>
    /// <param name="parts">Which load to run: "effects", "digits", "coins" or all of them.</param>
    public static void RunPlain(int frames, IReadOnlyCollection<string>? parts = null)
    {
        // Build has already warmed the load and zeroed its counters, so the totals printed below
        // cover just the measured frames.
        var load = Load.Build(parts);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            load.Step();
        }

        sw.Stop();
        // Read before the report line is built, so the formatting adds nothing to the figure.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"battle effects: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} us mean over {frames} frames, {bytes / (double)frames:0.0} bytes allocated per frame ({load.EffectsPlayed} effects, {load.CoinsFlown} coins, {load.DigitsShown} digits)");
        load.Host.Dispose();
    }

    /// <summary>The field, the pool and the widgets in flight.</summary>
    public sealed class Load
    {
        public required EngineHost Host { get; init; }

        public required KvGameMaster Master { get; init; }

        public required KvUIDamageDigit[] DigitSet { get; init; }

        public int EffectsPlayed { get; private set; }

        public int CoinsFlown { get; private set; }

        public int DigitsShown { get; private set; }

        private readonly List<GameObject> coinsTaken = [];
        /// <summary>
        /// Fraction of an effect still owed, carried from frame to frame; below 1 once a step has
        /// played what is due.
        /// </summary>
        private float effectDue;
        /// <summary>
        /// Running effect number; its remainders pick the name and the tile, so the sequence is the
        /// same on every run.
        /// </summary>
        private int next;

        public bool RunEffects { get; init; } = true;

        public bool RunDigits { get; init; } = true;

        public bool RunCoins { get; init; } = true;

        public static Load Build(IReadOnlyCollection<string>? parts = null)
        {
            // Null or an empty collection turns all three loads on; with just "coins" listed,
            // effects and digits stay off.
            bool Runs(string part) => parts is null || parts.Count == 0 || parts.Contains(part);
            var host = new EngineHost();
            host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(540, 960)));
            host.MakeCurrent();
            // A fixed seed makes the host's random draws repeat from run to run.
            host.Random = new Random(7);
            var global = new GameObject(host, "01.Global");
            global.AddComponent<KvConfig>();
            KvBattleTemplates.RegisterAll();
            new GameObject(host, JxObjectPool.ObjectName).AddComponent<JxObjectPool>();
            var scene = BattleScene.Build();
            var master = KvGameMaster.Static!;
            master.scoreRoot = new GameObject(host, "ScoreRoot").transform;
            var holder = new GameObject(host, "DigitHolder");
            var digits = new KvUIDamageDigit[Digits];
            for (var i = 0; i < Digits; i++)
            {
                digits[i] = KvUIDamageDigit.Create(holder.transform, "digit_" + i);
            }

            var load = new Load
            {
                Host = host,
                Master = master,
                DigitSet = digits,
                RunEffects = Runs("effects"),
                RunDigits = Runs("digits"),
                RunCoins = Runs("coins"),
            };
            // Warm: every pool list has grown to its steady size and every text has its string.
            for (var i = 0; i < 600; i++)
            {
                load.Step();
            }

            // Only the counters restart; effectDue and next keep their warm-up values, so the
            // measured frames continue the same rhythm.
            load.EffectsPlayed = load.CoinsFlown = load.DigitsShown = 0;
            _ = scene;
            return load;
        }

        public void Step()
        {
            Host.MakeCurrent();
            // 50 / 60 adds about 0.83 a frame: from zero, the first frame plays nothing, the
            // second reaches 1.67, plays one and keeps 0.67, which comes to about five effects in
            // six frames.
            effectDue += RunEffects ? EffectsPerSecond * Frame : 0f;
            while (effectDue >= 1f)
            {
                effectDue -= 1f;
                var name = EffectNames[next % EffectNames.Length];
                KvFxControl.PlayOnce(name, BattleScene.TileCentre(next % BattleScene.Columns, next % BattleScene.Rows, 1f), 0.5f);
                next++;
                EffectsPlayed++;
            }

            // A digit is replayed as soon as it is no longer active, which keeps the whole set
            // busy without creating new ones. The values run from 100 to 119.
            for (var i = 0; RunDigits && i < DigitSet.Length; i++)
            {
                var digit = DigitSet[i];
                if (!digit.onActive)
                {
                    digit.PlayTween(100 + i, BattleScene.TileCentre(i % BattleScene.Columns, i % BattleScene.Rows, 2f), 0.5f, i % 4 == 0);
                    DigitsShown++;
                }
            }

            // Coins in flight are counted afresh from the pool's active list, leaving out inactive
            // objects; a missing key counts as none. Reusing one list spares an allocation per
            // frame.
            coinsTaken.Clear();
            if (JxObjectPool.Static!.dicObjectActive.TryGetValue(KvUIScore.TemplateName, out var flying))
            {
                for (var i = 0; i < flying.Count; i++)
                {
                    if (flying[i].activeSelf)
                    {
                        coinsTaken.Add(flying[i]);
                    }
                }
            }

            // Starts at the number already flying: with 7 in flight, i takes 7, 8 and 9 and three
            // coins are launched; with 10 or more, none.
            for (var i = coinsTaken.Count; RunCoins && i < Coins; i++)
            {
                Master.FlyGoldFrom(BattleScene.TileCentre(i % BattleScene.Columns, 2, 1f), 40, false, true);
                CoinsFlown++;
            }

            Host.Step(Frame);
        }
    }
}
