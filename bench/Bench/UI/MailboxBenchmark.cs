/*
 * Measures what 300 mails cost the mail tab by taking a fresh headless host through three states
 * per round: an empty mailbox, 300 slots counting down, and the same slots with their coroutines
 * stopped. RunPlain adds up the mean frame time of each state through MeanFrame and times the one
 * inserting frame by itself. The printed costs are differences between the states, so the states
 * must follow each other in this order on one host.
 */
using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Game;
using RwSocket;

namespace Bench.UI;

/// <summary>
/// A mailbox of 300 mails on the mail tab, headless: the frame that inserts the 300 slots (goal 16 ms) and what
/// the 300 running countdowns add to a frame against an empty mailbox (goal 1 ms).
/// </summary>
public static class MailboxBenchmark
{
    /// <summary>
    /// Needs at least one round, because the summary indexes into the sorted insert times.
    /// </summary>
    public static int RunPlain(int rounds)
    {
        var insert = new List<double>();
        double withMails = 0, empty = 0, stopped = 0;
        for (var round = 0; round < rounds; round++)
        {
            using var host = new EngineHost();
            // The GameObjects below are made without naming a host, so this one must be current
            // before the first of them.
            host.MakeCurrent();
            host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(720, 1280)));
            new GameObject("SceneManager").AddComponent<KvSceneManager>();
            KvData.Static = new GameObject("Data").AddComponent<KvData>();
            var handlers = MissionMailWindow.Build(UIBuilder.CreateCanvas("Lobby").transform);
            var mail = handlers.mail!;
            mail.requestList = static () => { };
            handlers.canvasDailyMission!.SetActive(true);
            handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!.m_toggleMail!.isOn = true;
            host.StepFrames(60);
            empty += MeanFrame(host, 600);

            var list = new UserInboxListResponse { success = true, inboxs = [] };
            for (var i = 1; i <= 300; i++)
            {
                // Expiry runs from 86407 to 88500 seconds, so no mail runs out during the measured
                // frames and no two share a countdown.
                list.inboxs.Add(new UserInbox { inbox_idx = (ulong)i, item_type = ItemType.GOLD, item_qty = 100 * i, title_id = 10002, expired_second = 86400 + (ulong)i * 7 });
            }

            JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_LIST, list);
            var sw = Stopwatch.StartNew();
            host.Step(1f / 60f);
            insert.Add(sw.Elapsed.TotalMilliseconds);
            if (mail.m_listSlots.Count != 300)
            {
                Console.WriteLine($"expected 300 slots, got {mail.m_listSlots.Count}");
                return 1;
            }

            host.StepFrames(60);
            withMails += MeanFrame(host, 600);

            // The same slots with their countdowns stopped: what the 300 routines alone cost.
            foreach (var slot in mail.m_listSlots)
            {
                slot.StopAllCoroutines();
            }

            // Counting minus stopped leaves the routines alone, since both states hold the same
            // slots: 0.9 ms counting and 0.3 ms stopped would print 0.6 ms.
            stopped += MeanFrame(host, 600);
            KvData.Static = null;
        }

        insert.Sort();
        var added = (withMails - empty) / rounds;
        Console.WriteLine($"insert frame: median {insert[insert.Count / 2]:F2} ms, worst {insert[^1]:F2} ms (goal 16 ms; first round includes warm-up)");
        Console.WriteLine($"frame, empty mailbox {empty / rounds:F3} ms; with 300 counting slots {withMails / rounds:F3} ms (+{added:F3} ms)");
        Console.WriteLine($"the 300 countdowns alone (same slots, routines stopped {stopped / rounds:F3} ms): {(withMails - stopped) / rounds:F3} ms a frame (goal 1 ms)");
        return 0;
    }

    private static double MeanFrame(EngineHost host, int frames)
    {
        var sw = Stopwatch.StartNew();
        host.StepFrames(frames);
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
