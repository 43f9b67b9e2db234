using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game.Tests.Lobby.Flight;

/// <summary>
/// The five upgrade screens as the play scene builds them, over a headless lobby: a ship table of levels 1 to
/// 30, two heroes of upgrade row 1 (one with a second skill), and an ear for sounds and store events.
/// </summary>
internal sealed class FlightKit : IDisposable
{
    public const int SkilledHero = 19001;
    public const int PlainHero = 19002;

    // Heroes in the shipped columns: icon, price, name 24001, skill text 24101 (and 24101 again as the second skill), upgrade row 1.
    private const string Heroes =
        "19001,icon_hero_01,30,1,3,1,0,0,24001,24101,24101,0,1,10,1,2,20,25,5,6,0,HERO_01\n" +
        "19002,icon_hero_02,30,1,3,1,0,0,24002,24101,0,0,1,12,1,0,30,20,0,0,1,HERO_02";

    public FlightKit()
    {
        Lobby = new LobbyKit(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc), special: Heroes);
        KvInven.sources.dataPlayerShipTable = ShipTable();
        var canvas = UIBuilder.CreateCanvas("Flight");
        PlaySceneFlight.Place(Master, canvas.transform);
        Ear = new GameObject("Ear").AddComponent<FlightEar>();
        foreach (var name in (string[])[GameEvents.EVENT_PLAY_SOUND_FX, GameEvents.EVENT_OPEN_STORE_GOLD, GameEvents.EVENT_OPEN_STORE_GEM, GameEvents.EVENT_UPGRADE_KNIGHT_CLOSE])
        {
            JxEventListener.AddListener(name, Ear);
        }

        Lobby.Frames(1);
    }

    public LobbyKit Lobby { get; }

    public KvGameMaster Master => Lobby.Master;

    public KvInven Inven => Lobby.Inven;

    public FlightEar Ear { get; }

    public Popup_FlightInfo Info => Master.m_scriptFlightInfo!;

    public Popup_FlightUpgrade Upgrade => Master.m_scriptFlightUpgrade!;

    public Popup_FlightLevelUp LevelUp => Upgrade.m_FlightLevelUp!;

    public Popup_MGUpgrade Grade => Master.m_scriptMGUpgrade!;

    public KvUIDialogUpgrade Dialog => Master.dialogUpgrade!;

    /// <summary>Levels 1 to 30: level n needs 10n parts (160 at 16, so level 15 is 40 short of 160 at 120), 100n gold and n gems; 3 lives at every level.</summary>
    public static KvCSVParserPlayerShip ShipTable()
    {
        var csv = new StringBuilder("id,name_string,large_icon,req_upgrade_value,req_upgrade_gold,req_upgrade_gem,hp,life,base_main_weapon_atk_power,base_main_weapon_count,max_bullet_count,skill_max_lv_limit\n");
        for (var n = 1; n <= 30; n++)
        {
            csv.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{n},23001,ship_{n},{10 * n},{100 * n},{n},{100 + (10 * n)},3,{n},2,{10 + n},{(n + 1) / 2}"));
        }

        var table = new KvCSVParserPlayerShip();
        table.LoadFromText("player_ship", csv.ToString(), 0, false);
        return table;
    }

    public void Frames(int n = 1) => Lobby.Frames(n);

    /// <summary>Steps real seconds in frames of a tenth.</summary>
    public void Seconds(float seconds) => Lobby.Seconds(seconds);

    public void Dispose() => Lobby.Dispose();
}

/// <summary>Hears the sounds, the store requests and the hero dialog's closing.</summary>
internal sealed class FlightEar : Behaviour
{
    public readonly List<SOUND_FX> sounds = [];
    public readonly List<string> events = [];

    public void EVENT_PLAY_SOUND_FX(SOUND_FX fx) => sounds.Add(fx);

    public void EVENT_OPEN_STORE_GOLD() => events.Add("gold store");

    public void EVENT_OPEN_STORE_GEM() => events.Add("gem store");

    public void EVENT_UPGRADE_KNIGHT_CLOSE(int knightID) => events.Add("closed " + knightID.ToString(CultureInfo.InvariantCulture));
}

/// <summary>A confirmation that records each request and holds it until the test releases it.</summary>
internal sealed class HeldConfirm : IServerConfirm
{
    public readonly List<UserItemAction> Sent = [];
    private bool released;

    public void RequestServerConfirm(ItemActionType actionType, List<UserItem> listItem) =>
        Sent.Add(new UserItemAction { action = actionType, items = listItem });

    public IEnumerator CoRequestServerConfirm(ItemActionType actionType, List<UserItem> listItem)
    {
        RequestServerConfirm(actionType, listItem);
        while (!released)
        {
            yield return null;
        }

        released = false;
    }

    public void Release() => released = true;

    public static string Show(UserItemAction a) =>
        a.action + ": " + string.Join(", ", (a.items ?? []).Select(static i => string.Create(CultureInfo.InvariantCulture, $"{i.item_type} {i.item_id}/{i.item_sub_id} {i.item_qty:+0;-0;0} lv{i.level}")));
}
