/*
 * Builds the lobby the card, slot and popup tests run in and records what leaves it. CardKit
 * resets the game's statics, starts an engine host on a manual clock, creates the managers as
 * components and steps two frames before a test gets it. Requests collect in Confirm until the
 * test answers them, and Sent turns them into short text lines. CardEar notes the events raised
 * for other screens, in the order they arrive. The statics are shared by the whole process, so
 * each kit must be disposed before another is made.
 */
using Engine;
using Engine.UI;
using Game.Tests.GameMaster;
using RwSocket;

namespace Game.Tests.Lobby;

/// <summary>Hears the events the panel's cards, slots and popups raise for others.</summary>
public sealed class CardEar : Behaviour
{
    public List<string> Heard { get; } = [];

    public static CardEar Listen()
    {
        var ear = new GameObject("card ear").AddComponent<CardEar>();
        // Registration is by event name, and the public methods below carry those names. An event
        // added here needs its own method to be logged.
        foreach (var name in (string[])[GameEvents.EVENT_OPEN_STORE_GOLD, GameEvents.EVENT_OPEN_STORE_GEM, GameEvents.EVENT_COUPON_AMOUNT_CHANGED,
            GameEvents.EVENT_UI_KNIGHT_MANAGE_POWER, GameEvents.EVENT_UPGRADE_CANNON_CLOSE])
        {
            JxEventListener.AddListener(name, ear);
        }

        return ear;
    }

    public void EVENT_OPEN_STORE_GOLD() => Heard.Add("gold store");

    public void EVENT_OPEN_STORE_GEM() => Heard.Add("gem store");

    public void EVENT_COUPON_AMOUNT_CHANGED(CouponType type, int level, int delta) => Heard.Add($"coupon {type} {level} {delta}");

    public void EVENT_UI_KNIGHT_MANAGE_POWER(int slot) => Heard.Add("power " + slot);

    public void EVENT_UPGRADE_CANNON_CLOSE() => Heard.Add("closed");
}

/// <summary>
/// A lobby on a headless host for the panel's cards and popups: the shipped tables with some of our own, an
/// inventory, the scene manager, a game master and a confirmation whose requests wait for the test's answer.
/// </summary>
internal sealed class CardKit : IDisposable
{
    public CardKit(IReadOnlyDictionary<string, string>? tables = null)
    {
        // The reset comes first because the objects created below register themselves in static
        // fields, and leftovers of an earlier test would mix with them.
        GameStatics.Reset();
        // With UTC as the local zone, time texts do not depend on the machine running the tests.
        JxUtil.LocalZone = TimeZoneInfo.Utc;
        Clock = new ManualClock(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc));
        // With rethrowing on, an exception inside an engine callback reaches the test and fails
        // it.
        Host = new EngineHost(Clock) { RethrowCallbackExceptions = true };
        if (tables is not null)
        {
            // The shipped source is captured before it is replaced. The new one falls back to it
            // for paths the test did not supply, and without the copy it would call itself. This
            // must happen before the tables are read below.
            var shipped = JxCSVLoader.TextSource;
            JxCSVLoader.TextSource = path => tables.TryGetValue(path, out var own) ? own : shipped(path);
        }

        Scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
        Config = new GameObject("Config").AddComponent<KvConfig>();
        Data = new GameObject("Data").AddComponent<KvData>();
        KvData.Static = Data;
        Data.StartCoroutine(Data.CoroutineReadData(true));
        Inven = new GameObject("Inven").AddComponent<KvInven>();
        new GameObject(JxObjectPool.ObjectName).AddComponent<JxObjectPool>();
        Master = new GameObject("Master").AddComponent<KvGameMaster>();
        KvGameMaster.Static = Master;
        Master.m_State = KvGameMaster.State.IDLE;
        Confirm = new ConfirmKit();
        Canvas = UIBuilder.CreateCanvas("cards", 36).transform;
        Ear = CardEar.Listen();
        // Two frames let the new components and the table-reading coroutine run before a test uses
        // them.
        Frames(2);
    }

    public ManualClock Clock { get; }

    public EngineHost Host { get; }

    public KvSceneManager Scenes { get; }

    public KvConfig Config { get; }

    public KvData Data { get; }

    public KvInven Inven { get; }

    public KvGameMaster Master { get; }

    public ConfirmKit Confirm { get; }

    public Transform Canvas { get; }

    public CardEar Ear { get; }

    /// <summary>The requests sent so far, one line each: "ACTION: TYPE id/sub qty level".</summary>
    public List<string> Sent => [.. Confirm.Sent.Select(Line)];

    /// <summary>
    /// The quantity format puts a sign on changes and none on zero: 1 gives "+1", -1000 gives
    /// "-1000" and 0 gives "0". A request without items gives the action and colon alone.
    /// </summary>
    public static string Line(UserItemAction action) =>
        action.action + ": " + string.Join(", ", (action.items ?? []).Select(static i => $"{i.item_type} {i.item_id}/{i.item_sub_id} {i.item_qty:+0;-0;0} lv{i.level}"));

    public void Frames(int n) => Host.StepFrames(n, 1f / 60f);

    /// <summary>
    /// Adds a cannon to the inventory with its balls in the order given. Sub indices are not
    /// checked for duplicates or sorted, so a test can leave gaps such as 0, 1, 3.
    /// </summary>
    public KvInven.SecondaryWeapon Cannon(int slot, int level, params (int sub, int level)[] balls)
    {
        var cannon = new KvInven.SecondaryWeapon(slot) { secondaryWeaponLevel = level };
        foreach (var (sub, ballLevel) in balls)
        {
            cannon.listSecondaryWeaponAmmo.Add(new KvInven.SecondaryWeaponAmmo(slot, sub, ballLevel));
        }

        Inven.listCannon.Add(cannon);
        return cannon;
    }

    public void Dispose()
    {
        // The host goes first, while the statics its objects may use are still set.
        Host.Dispose();
        GameStatics.Reset();
    }
}
