/*
 * Builds the hero tab from scratch in each round and times the frames that list its cards.
 * RunPlain sets up a headless host, the scene objects and an inventory of heroes, opens the panel,
 * then steps frames while onArrangeKnightItem stays true. Game state is static, so each round
 * starts with a reset and clears KvData.Static at its end, and a last reset follows the loop.
 */
using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Game;

namespace Bench.UI;

/// <summary>
/// The management panel's hero tab with every shipped hero owned, headless: the frame after the eighth card,
/// in which every later card is made at once (goal 4 ms), and the mean frame of the whole build.
/// </summary>
public static class HeroTabBenchmark
{
    public const float Frame = 1f / 60f;

    public static int RunPlain(int rounds)
    {
        var burst = new List<double>();
        var cards = 0;
        double buildFrames = 0;
        var frames = 0;
        for (var round = 0; round < rounds; round++)
        {
            GameStatics.Reset();
            using var host = new EngineHost();
            host.MakeCurrent();
            host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(720, 1280)));
            new GameObject("SceneManager").AddComponent<KvSceneManager>();
            KvData.Static = new GameObject("Data").AddComponent<KvData>();
            var inven = new GameObject("Inven").AddComponent<KvInven>();
            var master = PlayScene.Build(AppConfig.Current.With([new("Environment", "Production")])).master;
            host.StepFrames(3, Frame);
            master.m_State = KvGameMaster.State.IDLE;
            master.PreventInput = false;
            var table = KvData.Static.GetSpecial();
            foreach (var id in table.GetKeys().Where(id => table.GetDisplayLevel(id) >= 1 && !inven.HaveWeapon(id)))
            {
                inven.AddSpecial(id, 1);
            }

            master.inven_tab = KvGameMaster.INVEN_TAB.SPECIAL;
            master.ON_CLICK_KNIGHT_MANAGE(true);
            var sw = new Stopwatch();
            // The cap of 600 frames, ten seconds of game time, ends the loop if the flag never
            // clears.
            for (var i = 0; i < 600 && master.onArrangeKnightItem; i++)
            {
                var before = master.dicListItemSpecial.Count;
                sw.Restart();
                host.Step(Frame);
                var ms = sw.Elapsed.TotalMilliseconds;
                buildFrames += ms;
                frames++;
                // Picks the frame that starts with exactly PacedRows cards and adds more; a frame
                // that starts there but adds none counts only towards the mean.
                if (before == KvGameMaster.PacedRows && master.dicListItemSpecial.Count > before)
                {
                    burst.Add(ms);
                }
            }

            cards = master.dicListItemSpecial.Count;
            KvData.Static = null;
        }

        GameStatics.Reset();
        // Also true when rounds is 0; returning here keeps the indexing and the division below
        // from running on nothing.
        if (burst.Count == 0)
        {
            Console.WriteLine($"the build never went past {KvGameMaster.PacedRows} cards ({cards} listed)");
            return 1;
        }

        burst.Sort();
        // An even count takes the upper middle value: four rounds read index 2. The goal is only
        // printed and does not change the exit code.
        Console.WriteLine($"hero tab, {cards} cards: frame after the eighth card median {burst[burst.Count / 2]:F2} ms, worst {burst[^1]:F2} ms (goal 4 ms; first round includes warm-up)");
        Console.WriteLine($"mean frame while building: {buildFrames / frames:F3} ms over {frames} frames");
        return 0;
    }
}
