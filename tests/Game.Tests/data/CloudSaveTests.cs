/*
 * Covers the save string and its trip to the cloud and back: backup, restore, rejection of damaged
 * data, and the separate cloud copy used for the cloud-or-device choice. FillInventory sets a
 * known state that DataToString turns into text, ScrambleInventory then moves the live state away
 * from it, and Snapshot or single fields show what a restore changed. Damaged texts are made by
 * editing a good one through WithStore, and WriteSavedGame puts a text where a restore will find
 * it. Results arrive as broadcasts, which the Events component collects in order. Frames has to
 * run before a check on a backup or restore that goes through the saved-game service.
 */
using System.Text;
using Engine;
using Engine.Services;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class CloudSaveTests : IDisposable
{
    private readonly SaveKit kit = new();
    private readonly PlatformServices services;
    private readonly Events events;

    /// <summary>
    /// Starts each test signed in and online, the two conditions that backup and restore need;
    /// single tests take one away again. The ship table of ids 1 to 30 gives the level check its
    /// upper bound, which is why 4 is accepted and 999 refused.
    /// </summary>
    public CloudSaveTests()
    {
        var settings = new ServiceSettings { DataFolder = Path.Combine(kit.Folder, "services") };
        services = new PlatformServices(kit.Inven.Host, settings, new ScriptedServicePrompt());
        services.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        services.PlayGames.Authenticate(_ => { });
        KvInven.sources.dataPlayerShipTable = new KvCSVParserPlayerShip();
        KvInven.sources.dataPlayerShipTable.LoadFromText("Data/player_ship", "id\n" + string.Join("\n", Enumerable.Range(1, 30)), 0, false);
        events = new GameObject("events").AddComponent<Events>();
        // One component listens to every name in the list, so the record keeps the order across
        // different events.
        foreach (var name in Events.Names)
        {
            JxEventListener.AddListener(name, events);
        }

        Frames();
    }

    private KvInven Inven => kit.Inven.Inven;

    private GameSaveData Save => kit.Save;

    public void Dispose()
    {
        PlatformServices.Current = null;
        kit.Dispose();
    }

    /// <summary>
    /// Three steps give the saved-game calls time to finish and report back.
    /// </summary>
    private void Frames() => kit.Inven.Host.StepFrames(3);

    /// <summary>
    /// Gives the fields recognisable values, so one that is lost or swapped shows up. The
    /// experience of 5,000,000,000 does not fit in 32 bits and would expose a narrowing on the way
    /// through the text. Ids 7 and 101, ship level 4 and wave 18 are the values later tests compare
    /// with.
    /// </summary>
    private void FillInventory()
    {
        Inven.shipLevel = 4;
        Inven.shipExp = 5_000_000_000;
        Inven.haveGold = 1234;
        Inven.haveGem = 56;
        Inven.haveParts = 7;
        Inven.waveMax = 18;
        Inven.weaponPowerLevel = Inven.weaponCountLevel = Inven.skillLevel1 = Inven.skillLevel2 = Inven.skillLevel3 = 3;
        var knight = kit.Inven.Knight(7, 4, exclude: true);
        knight.level = 2;
        knight.stage_min = 3;
        knight.stage_max = 9;
        Inven.AddSpecial(101, 1).level = 5;
        Inven.AddDefaultCannon(2);
        Inven.GetCannonFromSlot(2)!.secondaryWeaponLevel = 3;
        Inven.AddCannonballWithSubId(2, 1)!.level = 1;
    }

    /// <summary>
    /// Must differ from FillInventory in the fields a restore could touch, otherwise a test could
    /// not tell restored from untouched. The upgrade levels become 5 against 3, and knight 3
    /// replaces units 7 and 101.
    /// </summary>
    private void ScrambleInventory()
    {
        Inven.shipLevel = 1;
        Inven.shipExp = 0;
        Inven.haveGold = Inven.haveGem = 0;
        Inven.haveParts = 0;
        Inven.waveMax = 1;
        Inven.weaponPowerLevel = Inven.weaponCountLevel = Inven.skillLevel1 = Inven.skillLevel2 = Inven.skillLevel3 = 5;
        Inven.listWeapon.Clear();
        Inven.listCannon.Clear();
        kit.Inven.Knight(3, 1);
    }

    /// <summary>
    /// Flattens the goods, units and cannons into one string so that two states compare in a single
    /// assertion. A field that is not listed here goes unchecked, and the device flags are left out
    /// on purpose of the comparison: tests read them from Save.origin.
    /// </summary>
    private string Snapshot() =>
        string.Join(";", Inven.shipLevel, Inven.shipExp, Inven.haveGold, Inven.haveGem, Inven.haveParts, Inven.waveMax,
            Inven.weaponPowerLevel, Inven.weaponCountLevel, Inven.skillLevel1, Inven.skillLevel2, Inven.skillLevel3,
            string.Join(",", Inven.listWeapon.Values.Select(u => $"{u.tableID}:{u.qty}:{u.max_qty}:{u.level}:{u.ammo}:{u.special}:{u.exclude}:{u.stage_min}:{u.stage_max}")),
            string.Join(",", Inven.listCannon.Select(c => $"{c.secondaryWeaponSlot}:{c.secondaryWeaponLevel}:" + string.Join("/", c.listSecondaryWeaponAmmo.Select(b => $"{b.slot}.{b.subIndex}.{b.level}")))));

    [Fact]
    public void A_restore_brings_back_the_device_flags_only_and_the_goods_stay_the_servers()
    {
        FillInventory();
        Save.origin.doneTip = 2;
        Save.origin.clearWaveTimes = 9;
        Save.origin.guideCannonBuy = 1;
        Save.BackupToCloud();
        Frames();
        Assert.Equal(["EVENT_BACKUP_SAVE True"], events.seen);

        // The server's goods moved on since the backup; the device lost its flags.
        ScrambleInventory();
        // Taken after the scramble, so it stands for the server's state that the restore has to
        // leave alone.
        var server = Snapshot();
        Save.origin = new GameSaveData.GameSaveVariable();
        var rereads = 0;
        GameSaveData.sources.rereadServerData = () => rereads++;
        events.seen.Clear();

        Save.RestoreFromCloud();
        Frames();

        // The order is part of the check: both refresh events come before the load reports
        // success.
        Assert.Equal(["EVENT_REFRESH_UI", "EVENT_REFRESH_STAGE_NAVIGATION_INFO", "EVENT_BACKUP_LOAD True"], events.seen);
        Assert.Equal(server, Snapshot());
        Assert.Equal((2, 9, 1), (Save.origin.doneTip, Save.origin.clearWaveTimes, Save.origin.guideCannonBuy));
        // The restore asks for the server's data exactly once, and the restored flags also reach
        // the flag file, not only memory.
        Assert.Equal(1, rereads);
        Assert.Equal(9, kit.FlagFile.Load("5012.clearWaveTimes", 0));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_Play_Games_or_network_both_report_false_at_once(bool signedIn, bool online)
    {
        if (!signedIn)
        {
            services.PlayGames.SignOut();
        }

        services.Device.ReachabilityOverride = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        FillInventory();

        // No frames are run between these calls and the check, so both results must be broadcast
        // inside the calls themselves.
        Save.BackupToCloud();
        Save.RestoreFromCloud();

        Assert.Equal(["EVENT_BACKUP_SAVE False", "EVENT_BACKUP_LOAD False"], events.seen);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("no flags")]
    [InlineData("flags of another type")]
    public void A_saved_game_that_cannot_be_read_changes_nothing_and_reports_false_once(string damage)
    {
        FillInventory();
        var good = Save.DataToString();
        // Five ways to be unreadable: no saved game at all, an empty one, a text cut in half, one
        // without the flags entry, and one whose flags entry holds a string instead of the flags
        // object.
        var bad = damage switch
        {
            "nothing" => null,
            "empty" => "",
            "garbage" => good[..(good.Length / 2)],
            "no flags" => WithStore(good, s => s.Delete(GameSaveData.CloudFlagsKey)),
            _ => WithStore(good, s => s.Set(GameSaveData.CloudFlagsKey, "tips")),
        };
        if (bad is not null)
        {
            // Guards the test itself: an edit that changed nothing would send a good save down the
            // failure path.
            Assert.NotEqual(good, bad);
            WriteSavedGame(bad);
        }

        ScrambleInventory();
        var before = Snapshot();
        var storeBefore = SaveLibrary.DefaultStore.ToText();
        var flags = Save.origin;
        // Clears the record after the set-up, so the single expected entry can only come from the
        // restore.
        events.seen.Clear();

        Save.RestoreFromCloud();
        Frames();

        Assert.Equal(["EVENT_BACKUP_LOAD False"], events.seen);
        Assert.Equal(before, Snapshot());
        Assert.Equal(storeBefore, SaveLibrary.DefaultStore.ToText());
        // Compares the reference: the flags object must be the same one, not a new object with
        // equal values.
        Assert.Same(flags, Save.origin);
    }

    [Theory]
    [InlineData("ship level past the table")]
    [InlineData("ship level 0")]
    [InlineData("negative gold")]
    [InlineData("gems at the largest long")]
    [InlineData("negative parts")]
    [InlineData("negative experience")]
    [InlineData("wave -3")]
    [InlineData("knight under another key")]
    [InlineData("negative knight quantity")]
    [InlineData("cannon slot twice")]
    [InlineData("no cannon")]
    [InlineData("wrong type")]
    [InlineData("null unit")]
    public void A_cloud_copy_with_a_value_no_play_reaches_is_refused_whole(string damage)
    {
        FillInventory();
        var good = Save.DataToString();
        // A null unit is made by editing the text: the unit object under key 7 moves to key 8 and
        // null takes its place. This relies on the exact serialised form; if that changes, Replace
        // finds nothing and the NotEqual check below fails.
        var bad = damage == "null unit" ? good.Replace("\"value\":{\"7\":{", "\"value\":{\"7\":null,\"8\":{", StringComparison.Ordinal) : WithStore(good, s =>
        {
            switch (damage)
            {
                case "ship level past the table": s.Set("level", 999); break;
                case "ship level 0": s.Set("level", 0); break;
                case "negative gold": s.Set("gold", -1L); break;
                case "gems at the largest long": s.Set("gem", long.MaxValue); break;
                case "negative parts": s.Set("parts", -5); break;
                case "negative experience": s.Set("exp", -1L); break;
                case "wave -3": s.Set("wave", -3); break;
                case "no cannon": s.Delete("cannon"); break;
                case "wrong type": s.Set("unit", "knights"); break;
                case "knight under another key":
                    // Moves the knight from key 7 to key 8 without touching the unit, so its key
                    // and its own id disagree.
                    var units = s.Get("unit", new SortedList<int, KvInven.Unit>());
                    var knight = units[7];
                    units.Remove(7);
                    units[8] = knight;
                    s.Set("unit", units);
                    break;
                case "negative knight quantity":
                    var list = s.Get("unit", new SortedList<int, KvInven.Unit>());
                    list[7].qty = -1;
                    s.Set("unit", list);
                    break;
                // Handles "cannon slot twice": FillInventory already owns a cannon in slot 2, so
                // adding another one there makes the duplicate.
                default:
                    var cannons = s.Get("cannon", new List<KvInven.SecondaryWeapon>());
                    cannons.Add(new KvInven.SecondaryWeapon(2));
                    s.Set("cannon", cannons);
                    break;
            }
        });
        Assert.NotEqual(good, bad);
        var copy = NewCloudCopy(null);
        var storeBefore = SaveLibrary.DefaultStore.ToText();

        // With true the text is meant for the cloud copy instead of the live inventory. Refused
        // whole means that neither the copy's level nor the default store has changed, even when
        // the other fields are valid.
        Assert.False(Save.StringToData(bad, true));
        Assert.Equal(0, copy.princessLevel);
        Assert.Equal(storeBefore, SaveLibrary.DefaultStore.ToText());
    }

    [Fact]
    public void The_cloud_save_string_never_reaches_the_log()
    {
        FillInventory();
        using var log = new LogCapture();

        var text = Save.DataToString();
        Assert.True(Save.StringToData(text, false));
        // The first 20 characters are not a complete save, so the failure path gets logged as well
        // as the successful one.
        Assert.False(Save.StringToData(text[..20], false));

        // Without this the two checks below would pass on an empty log.
        Assert.NotEmpty(log.Lines);
        Assert.All(log.Lines, l => Assert.DoesNotContain("\"gold\"", l.Message, StringComparison.Ordinal));
        // Looks for the opening of the text as well, which would catch a log line that quotes only
        // the start of the string.
        Assert.All(log.Lines, l => Assert.DoesNotContain(text[..20], l.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void Recent_ship_keys_share_the_store_and_read_back()
    {
        FillInventory();
        Save.SaveGameRecent();
        var text = Save.DataToString();
        var recentStore = SaveStore.FromText(text);
        // Compares the order of the keys too, so adding, renaming or moving an entry in the save
        // needs a change here.
        Assert.Equal(["wave", "level1", "level2", "level3", "level4", "level5", "unit", "second", "level", "exp", "gold", "gem", "parts", "cannon", GameSaveData.CloudFlagsKey], recentStore.Keys);

        ScrambleInventory();
        Save.LoadGameRecent();

        Assert.Equal((18, 3, 3, 3, 3, 3), (Inven.waveMax, Inven.weaponPowerLevel, Inven.weaponCountLevel, Inven.skillLevel1, Inven.skillLevel2, Inven.skillLevel3));
        // Knight 3 from the scramble is gone: loading replaces the unit list instead of merging
        // into it.
        Assert.Equal([7, 101], Inven.listWeapon.Keys);
        Assert.Single(Inven.listCannon);
    }

    [Fact]
    public void The_cloud_copy_starts_cleared_with_its_choice_popup_hidden()
    {
        var popup = new GameObject("select");
        var copy = NewCloudCopy(popup);

        Assert.Same(copy, KvCloudData.Static);
        Assert.True(copy.gameObject.isPersistent);
        Assert.False(popup.activeSelf);
        Assert.Equal((0, 0, 0L), (copy.princessLevel, copy.wavMax, copy.haveGold));
        Assert.Empty(copy.GetUnitList());
        Assert.NotNull(copy.saveData);

        // Destroy takes effect in the frames that follow, so they must run before the static
        // reference is checked.
        EngineObject.Destroy(copy.gameObject);
        Frames();
        Assert.Null(KvCloudData.Static);
    }

    /// <summary>
    /// An absent and an empty saved game are treated alike, as an account without a cloud save.
    /// Being signed out and finding a damaged save share another outcome, and only a readable save
    /// opens the popup.
    /// </summary>
    [Theory]
    [InlineData("signed out", "EVENT_NET_MANAGER_CHANGE_STATE 13", false)]
    [InlineData("new", "EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT 9", false)]
    [InlineData("empty", "EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT 9", false)]
    [InlineData("damaged", "EVENT_NET_MANAGER_CHANGE_STATE 13", false)]
    [InlineData("good", "EVENT_NET_MANAGER_CHANGE_STATE 8", true)]
    public void The_cloud_copy_reads_the_saved_game_for_the_choice(string data, string state, bool choiceShown)
    {
        FillInventory();
        var text = Save.DataToString();
        var popup = new GameObject("select");
        var copy = NewCloudCopy(popup);
        if (data == "signed out")
        {
            services.PlayGames.SignOut();
        }
        else if (data != "new")
        {
            // Writing needs the signed-in service, so the signed-out case skips it and signs out
            // instead.
            WriteSavedGame(data switch { "empty" => "", "damaged" => text[..10], _ => text });
        }

        copy.RestoreFromCloud();
        Frames();

        Assert.Equal([state], events.seen);
        Assert.Equal(choiceShown, popup.activeSelf);
        // In the four failing cases the copy stays at zero, with nothing read in part; the live
        // wave of 18 below shows that reading for the choice leaves the inventory alone.
        Assert.Equal(choiceShown ? (4, 18, 1234L) : (0, 0, 0L), (copy.princessLevel, copy.wavMax, copy.haveGold));
        Assert.Equal(18, Inven.waveMax);
    }

    [Fact]
    public void Applying_the_cloud_copy_keeps_the_live_upgrade_levels_and_asks_for_a_save()
    {
        FillInventory();
        var text = Save.DataToString();
        var copy = NewCloudCopy(null);
        Assert.True(copy.saveData.StringToData(text, true));
        var rootSaves = 0;
        // Replaces the application save with a counter, so the single request made by the update
        // can be checked.
        GameSaveData.sources.saveApplication = () => rootSaves++;
        ScrambleInventory();
        // Hero 101 is at level 5 in the saved text and 2 here, so the power check below tells
        // which of the two levels is used.
        Inven.AddSpecial(101, 1).level = 2;

        Assert.Equal((4, 1), (copy.GetHaveKnight(), copy.GetSpHaveKnight()));
        // Each unit counts once, at the level the live inventory holds: knight 7 is not owned now (level 0), hero 101 is at 2.
        Assert.Equal(KvInven.sources.dataAmmoTable!.GetPower(7, 0), copy.GetGeneralKnightAttackPower());
        Assert.Equal(KvInven.sources.dataAmmoTable!.GetPower(101, 2), copy.GetSpKnightAttackPower());
        Assert.Equal(30 + 40, copy.GetCannonAttackPower());

        copy.UpdateCloudToLocal();

        Assert.Equal((4, 5_000_000_000L, 1234L, 56L, 7, 18), (Inven.shipLevel, Inven.shipExp, Inven.haveGold, Inven.haveGem, Inven.haveParts, Inven.waveMax));
        // Stays at the scrambled 5 although the cloud text holds 3, while the goods above do come
        // from the copy.
        Assert.Equal((5, 5, 5, 5, 5), (Inven.weaponPowerLevel, Inven.weaponCountLevel, Inven.skillLevel1, Inven.skillLevel2, Inven.skillLevel3));
        Assert.Equal([7, 101], Inven.listWeapon.Keys);
        // The inventory takes over the copy's unit object itself, so a later change through one is
        // visible through the other.
        Assert.Same(copy.listUnit[7], Inven.listWeapon[7]);
        Assert.Equal(2, Inven.listCannon.Single().secondaryWeaponSlot);
        Assert.Equal(1, rootSaves);
    }

    /// <summary>
    /// Parses the text into a separate store, applies the edit and writes it out again; the text
    /// passed in stays as it was, so it can be compared with the result.
    /// </summary>
    private static string WithStore(string text, Action<SaveStore> edit)
    {
        var store = SaveStore.FromText(text);
        edit(store);
        return store.ToText();
    }

    /// <summary>
    /// The holder is inactive while the component is added, so its start-up code waits until
    /// m_selectData is set; activating it last lets that code find the popup and hide it. A null
    /// popup is allowed for tests that do not look at the choice.
    /// </summary>
    private KvCloudData NewCloudCopy(GameObject? popup)
    {
        var holder = new GameObject("cloud");
        holder.SetActive(false);
        var copy = holder.AddComponent<KvCloudData>();
        copy.m_selectData = popup;
        holder.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Stores the text as UTF-8 under the same file name the restore reads. It fails at once if the
    /// write does not report success within the three frames, so a later failure points at the
    /// restore.
    /// </summary>
    private void WriteSavedGame(string text)
    {
        var done = false;
        GameSaveData.sources.savedGame(GameSaveData.saveFileName, Encoding.UTF8.GetBytes(text), ok => done = ok);
        Frames();
        Assert.True(done);
    }

    /// <summary>
    /// Records each event as its name plus its argument, so one list shows order and payload
    /// together; a bool comes out as "True" or "False". Broadcasts find the handlers by name, so
    /// each entry in Names needs a public method spelled the same.
    /// </summary>
    private sealed class Events : Behaviour
    {
        public static readonly string[] Names =
        [
            "EVENT_BACKUP_SAVE", "EVENT_BACKUP_LOAD", "EVENT_REFRESH_UI", "EVENT_REFRESH_STAGE_NAVIGATION_INFO",
            "EVENT_NET_MANAGER_CHANGE_STATE", "EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT",
        ];

        public readonly List<string> seen = [];

        public void EVENT_BACKUP_SAVE(bool ok) => seen.Add("EVENT_BACKUP_SAVE " + ok);

        public void EVENT_BACKUP_LOAD(bool ok) => seen.Add("EVENT_BACKUP_LOAD " + ok);

        public void EVENT_REFRESH_UI() => seen.Add("EVENT_REFRESH_UI");

        public void EVENT_REFRESH_STAGE_NAVIGATION_INFO() => seen.Add("EVENT_REFRESH_STAGE_NAVIGATION_INFO");

        public void EVENT_NET_MANAGER_CHANGE_STATE(int state) => seen.Add("EVENT_NET_MANAGER_CHANGE_STATE " + state);

        public void EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT(int state) => seen.Add("EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT " + state);
    }
}
