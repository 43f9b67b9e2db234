using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

namespace Bench.Battle;

/// <summary>
/// Knights' hits on a warm block, headless: time and bytes per hit, alone and with a frame after
/// every hit (effects, digits and the hit pulse running). Goal: 0 bytes per hit once warm.
/// </summary>
public static class BlockHitPlainRun
{
    public static void Run(int hits)
    {
        using var host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        host.MakeCurrent();
        new GameObject("config").AddComponent<KvConfig>();
        // The sound manager hears the hit sounds, as in the battle.
        new GameObject("sound").AddComponent<KvSoundManager>();
        KvBattleTemplates.RegisterAll();
        var pool = new GameObject(JxObjectPool.ObjectName).AddComponent<JxObjectPool>();
        host.Step(1f / 60f);

        var block = pool.Take("MOB_SLIME")!.GetComponent<KvUnitBlock>()!;
        // Hit points the tables can give, so every number text is one the cache keeps.
        block.InitHealth(60_000);
        block.transform.position = new Vector3(0f, 0f, 20f);
        block.gameObject.SetActive(true);
        var knight = pool.Take("KNIGHT_01")!.GetComponent<KvUnitMyBase>()!;
        knight.transform.position = new Vector3(0f, 1f, 10f);
        knight.gameObject.SetActive(true);
        knight.GetComponent<Rigidbody>()!.isKinematic = true;
        knight.baseDamage = 1;
        knight.buffCriticalChance = 0.05f;
        knight.buffCriticalDamage = 1f;
        var point = new Vector3(0f, 1f, 18.1f);
        var velocity = new Vector3(0f, 0f, 40f);

        // The hit points run over the same 250 values again and again, as a warm battle's numbers do.
        void Hit()
        {
            if (block.GetHealth() < 59_750)
            {
                block.SetHealthCurrent(60_000);
            }

            block.TakeContact(knight.gameObject, point, velocity);
        }

        Measure("knight hit", hits, Hit);
        Measure("knight hit + frame", hits / 4, () =>
        {
            Hit();
            host.Step(1f / 60f);
        });
        Measure("frame alone", hits / 4, () => host.Step(1f / 60f));
    }

    private static void Measure(string name, int iterations, Action action)
    {
        for (var i = 0; i < Math.Min(iterations, 300); i++)
        {
            action();
        }

        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
        {
            action();
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name}: {watch.Elapsed.TotalMicroseconds / iterations:F2} us, {bytes / (double)iterations:F1} bytes per call");
    }
}
