/*
 * Keeps the player's balances, levels, progress, units, cannons, coupons and daily-mission values
 * in memory. Awake publishes the object as Static and fills in a new player's values, the return
 * to the title does the same reset again, and OnDestroy withdraws it. Knights and heroes get their
 * records on the first add, and later adds only raise the quantity. Balance tables and outside
 * callbacks come through the static sources object, whose members may be null, so the lookups here
 * fall back to -1 or do nothing.
 */
using Engine;
using RwSocket;
using VastelGuard;

namespace Game;

/// <summary>The player's inventory and progress; one live instance, every number held in a guarded value.</summary>
public partial class KvInven : Behaviour
{
    public const int MISSION_ID_1 = KvCSVParserDailyMission.FirstMissionId;
    public const int MISSION_ID_2 = 10002;
    public const int MISSION_ID_3 = 10003;
    public const int MISSION_ID_4 = 10004;

    /// <summary>
    /// Sizes the four mission arrays and sets the range IsMission accepts, so they change together.
    /// </summary>
    private const int DailyMissionCount = 4;

    /// <summary>
    /// Null until Awake runs and again after the live instance is destroyed, so readers such as
    /// Unit.condition check for it.
    /// </summary>
    public static KvInven? Static;

    /// <summary>The tables and outside values the inventory reads.</summary>
    public static KvInvenSources sources = new();

    /// <summary>
    /// Replaces sources with an empty object as well as clearing the instance. Tables and callbacks
    /// put into the old object are gone for the inventory until they are filled in again.
    /// </summary>
    [ResetsStatics(nameof(Static), nameof(sources))]
    internal static void ResetStatics()
    {
        Static = null;
        sources = new();
    }

    private readonly CSecureVar<int> _tuts = new(0);
    private readonly CSecureVar<int> _haveLife = new(0);
    private readonly CSecureVar<int> _haveHP = new(0);
    private readonly CSecureVar<int> _shipLevel = new(1);
    private readonly CSecureVar<int> _prevShipLevel = new(1);
    private readonly CSecureVar<long> _shipExp = new(0);
    private readonly CSecureVar<long> _haveGold = new(0);
    private readonly CSecureVar<long> _haveGem = new(0);
    private readonly CSecureVar<int> _haveParts = new(0);
    private readonly CSecureVar<int> _haveBullet = new(0);
    private readonly CSecureVar<int> _maxBullet = new(0);
    private readonly CSecureVar<int> _waveCurrent = new(1);
    private readonly CSecureVar<int> _stageCurrent = new(1);
    private readonly CSecureVar<int> _waveMax = new(1);
    /// <summary>
    /// The starting 1 of this and the next four levels lasts only until Awake, where SetInitValue
    /// writes 0.
    /// </summary>
    private readonly CSecureVar<int> _weaponPowerLevel = new(1);
    private readonly CSecureVar<int> _weaponCountLevel = new(1);
    private readonly CSecureVar<int> _skillLevel1 = new(1);
    private readonly CSecureVar<int> _skillLevel2 = new(1);
    private readonly CSecureVar<int> _skillLevel3 = new(1);
    private readonly CSecureVar<int> _portrait = new(0);
    private readonly CSecureVar<bool> _isSeason = new(false);
    private readonly CSecureVar<uint> _seasonCurrent = new(0);
    private readonly CSecureVar<uint> _groupCurrent = new(0);
    private readonly CSecureVar<bool> _isBestScore = new(false);
    private readonly CSecureVar<uint> _bestScore = new(0);
    private readonly CSecureVar<uint> _buff1 = new(0);
    private readonly CSecureVar<uint> _buff2 = new(0);
    private readonly CSecureVar<uint> _buff3 = new(0);
    private readonly CSecureVar<uint> _buff4 = new(0);
    private readonly CSecureVar<bool> _facebookFriend = new(false);
    private readonly CSecureVar<int> _openInvenWeaponCount = new(0);

    public RwSocket.SocialFriend? m_socialFriend;
    public SocialBorrowResponse? m_socialBorrowResponse;

    /// <summary>
    /// The position in these arrays is a mission index from 0 to 3, not one of the MISSION_ID
    /// values. Passing 10002 to a getter such as GetDailyMissionProgressCount therefore reads as 0.
    /// </summary>
    private readonly CSecureVar<int>[] m_DailyMissionProgressCount = NewGuardedInts(DailyMissionCount);
    private readonly CSecureVar<int>[] m_DailyMissionCompleteStatus = NewGuardedInts(DailyMissionCount);
    private readonly CSecureVar<int>[] m_DailyMissionRewardedStatus = NewGuardedInts(DailyMissionCount);
    public int[] m_arrDailyMissionMaxCount = new int[DailyMissionCount];

    public int DailyMissionProgressCount;

    /// <summary>Initial balances of a new player, set on the scene object.</summary>
    public long goldDefault;
    public int gemDefault;
    public int partsDefault;
    public int haveUnitDefault = 1;

    /// <summary>
    /// Keyed by the unit's tableID and kept in ascending id order by SortedList.
    /// </summary>
    public SortedList<int, Unit> listBullet = [];
    /// <summary>
    /// Knights and heroes share this list and one id space; the unit's special flag tells them
    /// apart.
    /// </summary>
    public SortedList<int, Unit> listWeapon = [];
    public List<SecondaryWeapon> listCannon = [];
    /// <summary>
    /// Stays null until GetUpgradeCoupon or SetUpgradeCoupon is called, which is why the clearing
    /// calls use a null check.
    /// </summary>
    public UpgradeCoupon? m_upgradeCoupon;

    public int tuts { get => _tuts.Get(); set => _tuts.Set(value); }

    public int haveLife { get => _haveLife.Get(); set => _haveLife.Set(value); }

    public int haveHP { get => _haveHP.Get(); set => _haveHP.Set(value); }

    /// <summary>The ship's level; a change first keeps the old level in <see cref="prevShipLevel"/>.</summary>
    public int shipLevel
    {
        get => _shipLevel.Get();
        set
        {
            // The old level has to be read before the new one is stored. Going from 4 to 5 leaves
            // 4 here, and writing 5 a second time makes both values 5.
            prevShipLevel = _shipLevel.Get();
            _shipLevel.Set(value);
        }
    }

    public int prevShipLevel { get => _prevShipLevel.Get(); set => _prevShipLevel.Set(value); }

    public long shipExp { get => _shipExp.Get(); set => _shipExp.Set(value); }

    public long haveGold { get => _haveGold.Get(); set => _haveGold.Set(value); }

    public long haveGem { get => _haveGem.Get(); set => _haveGem.Set(value); }

    public int haveParts { get => _haveParts.Get(); set => _haveParts.Set(value); }

    public int haveBullet { get => _haveBullet.Get(); set => _haveBullet.Set(value); }

    public int maxBullet { get => _maxBullet.Get(); set => _maxBullet.Set(value); }

    public int waveCurrent { get => _waveCurrent.Get(); set => _waveCurrent.Set(value); }

    public int stageCurrent { get => _stageCurrent.Get(); set => _stageCurrent.Set(value); }

    public int waveMax { get => _waveMax.Get(); set => _waveMax.Set(value); }

    public int weaponPowerLevel { get => _weaponPowerLevel.Get(); set => _weaponPowerLevel.Set(value); }

    public int weaponCountLevel { get => _weaponCountLevel.Get(); set => _weaponCountLevel.Set(value); }

    public int skillLevel1 { get => _skillLevel1.Get(); set => _skillLevel1.Set(value); }

    public int skillLevel2 { get => _skillLevel2.Get(); set => _skillLevel2.Set(value); }

    public int skillLevel3 { get => _skillLevel3.Get(); set => _skillLevel3.Set(value); }

    public int portrait { get => _portrait.Get(); set => _portrait.Set(value); }

    public bool isSeason { get => _isSeason.Get(); set => _isSeason.Set(value); }

    public uint seasonCurrent { get => _seasonCurrent.Get(); set => _seasonCurrent.Set(value); }

    public uint groupCurrent { get => _groupCurrent.Get(); set => _groupCurrent.Set(value); }

    public bool isBestScore { get => _isBestScore.Get(); set => _isBestScore.Set(value); }

    public uint bestScore { get => _bestScore.Get(); set => _bestScore.Set(value); }

    public uint buff1 { get => _buff1.Get(); set => _buff1.Set(value); }

    public uint buff2 { get => _buff2.Get(); set => _buff2.Set(value); }

    public uint buff3 { get => _buff3.Get(); set => _buff3.Set(value); }

    public uint buff4 { get => _buff4.Get(); set => _buff4.Set(value); }

    public bool facebookFriend { get => _facebookFriend.Get(); set => _facebookFriend.Set(value); }

    public int openInvenWeaponCount { get => _openInvenWeaponCount.Get(); set => _openInvenWeaponCount.Set(value); }

    /// <summary>Day key ("yyyyMMdd") of the daily-mission values.</summary>
    public string DailyMissionLastRecordedDay { get; set; } = "EMPTY";

    protected override void Awake()
    {
        // Published before SetInitValue runs, so the daily-mission callback it invokes can already
        // find this instance.
        Static = this;
        JxEventListener.AddListener(GameEvents.EVENT_GO_BACK_TO_TITLE, this);
        SetInitValue();
    }

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        // If another inventory has taken over Static in its own Awake, destroying this older one
        // must not clear the newer reference.
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }
    }

    /// <summary>
    /// Resets the same object in place, so Static and the references to its unit and cannon lists
    /// stay valid.
    /// </summary>
    public void EVENT_GO_BACK_TO_TITLE() => SetInitValue();

    /// <summary>Back to a new player's values; lives, hit points, stage, season, buffs and bullet stocks stay.</summary>
    public void SetInitValue()
    {
        // This goes through the property setter, so a reset from level 12 leaves prevShipLevel at
        // 12. The best score, maxBullet and the social friend are not written by this method
        // either.
        shipLevel = 1;
        shipExp = 0;
        haveGold = goldDefault;
        haveGem = gemDefault;
        haveParts = partsDefault;
        haveBullet = 0;
        waveCurrent = 1;
        waveMax = 1;
        tuts = 0;
        weaponPowerLevel = 0;
        weaponCountLevel = 0;
        skillLevel1 = 0;
        skillLevel2 = 0;
        skillLevel3 = 0;
        portrait = 0;
        // Empties the lists rather than replacing them, so code that holds a list from
        // GetWeaponList or GetCannonList sees the reset too.
        listWeapon.Clear();
        listCannon.Clear();
        // Does nothing while no owner has supplied the callback; the guarded mission arrays are
        // not touched directly here.
        sources.initializeDailyMissionStatus?.Invoke();
        DailyMissionProgressCount = 0;
        m_upgradeCoupon?.ClearCoupon();
    }

    /// <summary>Kept for the game master's new run and retry; the inventory has nothing to reset there.</summary>
    public void Reset()
    {
    }

    /// <summary>Kept for the management panel's opening; nothing to recalculate.</summary>
    public void RecalculateKnightInven()
    {
    }

    /// <summary>
    /// This getter and the next two return the live collections, so a caller that changes one
    /// changes the inventory.
    /// </summary>
    public SortedList<int, Unit> GetBulletList() => listBullet;

    public SortedList<int, Unit> GetWeaponList() => listWeapon;

    public List<SecondaryWeapon> GetCannonList() => listCannon;

    public Unit? GetBullet(int bulletId) => listBullet.GetValueOrDefault(bulletId);

    public Unit? GetWeapon(int tableId) => listWeapon.GetValueOrDefault(tableId);

    public bool HaveWeapon(int tableId) => listWeapon.ContainsKey(tableId);

    /// <summary>
    /// Gives 0 both for a unit the player does not have and for one held at level 0; HaveWeapon
    /// tells the two apart.
    /// </summary>
    public int GetWeaponLevel(int tableId) => GetWeapon(tableId)?.level ?? 0;

    public void SetWeaponLevel(int tableId, int level)
    {
        // An id the player does not hold is ignored; no record is created for it.
        if (GetWeapon(tableId) is { } unit)
        {
            unit.level = level;
        }
    }

    public void SetWeaponExclude(int tableId, bool flag)
    {
        if (GetWeapon(tableId) is { } unit)
        {
            unit.exclude = flag;
        }
    }

    /// <summary>Whether a hero may rise another level; knights never upgrade.</summary>
    public bool CanUpgrade(int tableId, bool special)
    {
        if (!special)
        {
            return false;
        }

        // The hero's row in the upgrade table is found through the special table, and -1 stands in
        // when that table is missing.
        int row = sources.dataSpecialTable?.GetUpgradeID(tableId) ?? -1;
        // Without an upgrade table the maximum becomes -1, which no level from 0 up is below, so
        // the answer is false. With a maximum of 5, a hero at level 4 may rise and one at level 5
        // may not.
        int maxLevel = sources.dataUpgradeTable?.GetDataInt(row, "max_upgrade") ?? -1;
        return GetWeaponLevel(tableId) < maxLevel;
    }

    public Unit AddBullet(int bulletId, int qty)
    {
        if (!listBullet.TryGetValue(bulletId, out var unit))
        {
            // A new stock starts at 0 because the shared line below adds the quantity; starting
            // with qty would count it twice.
            unit = new Unit(bulletId, 0);
            listBullet.Add(bulletId, unit);
        }

        // The amount is added as given, so a stock of 30 with -10 becomes 20. An entry that
        // reaches 0 stays in the list, unlike a coupon.
        unit.qty += qty;
        return unit;
    }

    public Unit AddWeapon(int knightId, int qty)
    {
        if (!listWeapon.TryGetValue(knightId, out var unit))
        {
            // The weapon table is read only when the knight is first added. A knight already held
            // keeps its bullet, capacity, wave window and level.
            unit = NewKnight(knightId);
            listWeapon.Add(knightId, unit);
        }

        unit.qty += qty;
        return unit;
    }

    public Unit AddSpecial(int tableId, int qty)
    {
        if (!listWeapon.TryGetValue(tableId, out var unit))
        {
            // Takes no values from the tables: the hero's own id serves as its ammo id. The
            // quantity starts at 0 and is added below, as for knights.
            unit = NewHero(tableId, 0);
            listWeapon.Add(tableId, unit);
        }

        unit.qty += qty;
        return unit;
    }

    public void AddDefaultCannonWithIndex(int slot, int subIndex)
    {
        // Acts only on an empty slot, so calling it again for the same slot leaves the existing
        // cannon and its balls alone.
        if (GetCannonFromSlot(slot) is null)
        {
            // The cannon goes into the list before its ball, because AddCannonballWithSubId looks
            // it up by slot and would return null without it.
            listCannon.Add(new SecondaryWeapon(slot));
            AddCannonballWithSubId(slot, subIndex);
        }
    }

    public void AddDefaultCannon(int slot) => AddDefaultCannonWithIndex(slot, 0);

    /// <summary>
    /// Returns the new ball so the caller can set its level, which starts at 0, or null when no
    /// cannon is on the slot. Each call appends another ball.
    /// </summary>
    public SecondaryWeaponAmmo? AddCannonballWithSubId(int slot, int subIndex)
    {
        var cannon = GetCannonFromSlot(slot);
        if (cannon is null)
        {
            return null;
        }

        var ball = new SecondaryWeaponAmmo(slot, subIndex, 0);
        cannon.listSecondaryWeaponAmmo.Add(ball);
        return ball;
    }

    public SecondaryWeaponAmmo? AddCannonball(int slot) => AddCannonballWithSubId(slot, 0);

    /// <summary>
    /// Returns the first cannon on the slot, or null when there is none. AddDefaultCannonWithIndex
    /// relies on that null to keep to one cannon per slot.
    /// </summary>
    public SecondaryWeapon? GetCannonFromSlot(int slot)
    {
        // A loop, not Find with a lambda: the turrets ask on every volley and the capture would allocate.
        foreach (var c in listCannon)
        {
            if (c.secondaryWeaponSlot == slot)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Creates an empty holder on the first call and stores it, so later calls return the same
    /// object and changes made through it are kept.
    /// </summary>
    public UpgradeCoupon GetUpgradeCoupon() => m_upgradeCoupon ??= new UpgradeCoupon(null);

    /// <summary>
    /// Swaps in a new holder instead of refilling the old one, so a reference taken earlier from
    /// GetUpgradeCoupon no longer follows the inventory.
    /// </summary>
    public void SetUpgradeCoupon(List<UserItem>? list) => m_upgradeCoupon = new UpgradeCoupon(list);

    public void ClearCoupon() => m_upgradeCoupon?.ClearCoupon();

    public void SetSocialFriend(RwSocket.SocialFriend socialFriend, bool bFacebookFriend)
    {
        // Copies the values below into the inventory's own object instead of keeping the caller's.
        // The object is reused, so a reference from GetSocialFriend shows the next friend too,
        // until ClearSocialFriend drops it.
        m_socialFriend ??= new RwSocket.SocialFriend();
        m_socialFriend.account_idx = socialFriend.account_idx;
        m_socialFriend.item_type = socialFriend.item_type;
        m_socialFriend.portrait = socialFriend.portrait;
        m_socialFriend.level = socialFriend.level;
        m_socialFriend.name = socialFriend.name;
        facebookFriend = bFacebookFriend;
    }

    public RwSocket.SocialFriend? GetSocialFriend() => m_socialFriend;

    /// <summary>
    /// Leaves facebookFriend as it was; only the friend record is dropped.
    /// </summary>
    public void ClearSocialFriend() => m_socialFriend = null;

    public int GetDailyMissionProgressCount(int i) => IsMission(i) ? m_DailyMissionProgressCount[i].Get() : 0;

    public int GetDailyMissionCompleteStatus(int i) => IsMission(i) ? m_DailyMissionCompleteStatus[i].Get() : 0;

    public int GetDailyMissionRewardedStatus(int i) => IsMission(i) ? m_DailyMissionRewardedStatus[i].Get() : 0;

    public void SetDailyMissionProgressCount(int i, int value)
    {
        // An index outside 0 to 3 is ignored, matching the getters, which return 0 for it.
        if (IsMission(i))
        {
            m_DailyMissionProgressCount[i].Set(value);
        }
    }

    public void SetDailyMissionCompleteStatus(int i, int value)
    {
        if (IsMission(i))
        {
            m_DailyMissionCompleteStatus[i].Set(value);
        }
    }

    public void SetDailyMissionRewardedStatus(int i, int value)
    {
        if (IsMission(i))
        {
            m_DailyMissionRewardedStatus[i].Set(value);
        }
    }

    /// <summary>
    /// Indexes the array directly, so the caller must pass 0 to 3; this pair does not use the
    /// IsMission check of the other mission accessors.
    /// </summary>
    public int GetDailyMissionMaxCount(int i) => m_arrDailyMissionMaxCount[i];

    public void SetDailyMissionMaxCount(int i, int count) => m_arrDailyMissionMaxCount[i] = count;

    /// <summary>A knight as the tables describe it: its bullet and capacity, level 0, not a hero.</summary>
    /// <summary>A knight record of no quantity, its bullet, stock and wave window from the weapon table.</summary>
    internal static Unit NewKnight(int knightId)
    {
        // Without a weapon table the four values become -1. A window from -1 to -1 holds no wave
        // from 1 up, so such a knight cannot deploy.
        var table = sources.dataWeaponTable;
        return new Unit(knightId, 0)
        {
            ammo = table?.GetAmmoID(knightId) ?? -1,
            max_qty = table?.GetMaxAmmo(knightId) ?? -1,
            stage_min = table?.GetMinStage(knightId) ?? -1,
            stage_max = table?.GetMaxStage(knightId) ?? -1,
        };
    }

    /// <summary>A hero fires itself and holds one.</summary>
    private static Unit NewHero(int heroId, int qty) =>
        new(heroId, qty) { special = true, ammo = heroId, max_qty = 1 };

    private static bool IsMission(int i) => i is >= 0 and < DailyMissionCount;

    private static CSecureVar<int>[] NewGuardedInts(int count)
    {
        var values = new CSecureVar<int>[count];
        for (int i = 0; i < count; i++)
        {
            // Each position needs its own CSecureVar, since one shared object would make a write
            // to one mission change all of them.
            values[i] = new CSecureVar<int>(0);
        }

        return values;
    }
}
