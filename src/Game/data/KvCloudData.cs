using System.Text;
using Engine;
using VastelGuard;

namespace Game;

/// <summary>
/// The copy of the player data read from the cloud save string for the choice between cloud and local data;
/// kept across scene loads, one live instance through <see cref="Static"/>.
/// </summary>
public class KvCloudData : Behaviour
{
    // The online manager's sign-in states; the event bus hands the number to a handler that takes the state.
    internal const int CLOUD_VS_LOCAL_DATA_COMPARE = 8;
    internal const int USER_DATA_SYNC_TRY = 9;
    internal const int CLOUD_FAIL = 13;

    public static KvCloudData? Static;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    public GameSaveData saveData = null!;

    private readonly CSecureVar<int> _princessLevel = new(1);
    private readonly CSecureVar<long> _princessExp = new(0);
    private readonly CSecureVar<long> _haveGold = new(0);
    private readonly CSecureVar<long> _haveGem = new(0);
    private readonly CSecureVar<int> _haveParts = new(0);
    private readonly CSecureVar<int> _wavMax = new(1);
    private readonly CSecureVar<int> _level1 = new(0);
    private readonly CSecureVar<int> _level2 = new(0);
    private readonly CSecureVar<int> _level3 = new(0);
    private readonly CSecureVar<int> _level4 = new(0);
    private readonly CSecureVar<int> _level5 = new(0);

    /// <summary>The copy's knights and heroes by table id.</summary>
    public SortedList<int, KvInven.Unit> listUnit = [];

    public List<KvInven.SecondaryWeapon> listCannon = [];

    /// <summary>The cloud save string last read into the copy; its per-account flags are what a cloud choice brings back.</summary>
    public string cloudText = "";

    /// <summary>The scene's choice popup between cloud and local data.</summary>
    public GameObject? m_selectData;

    public int princessLevel { get => _princessLevel.Get(); set => _princessLevel.Set(value); }

    public long princessExp { get => _princessExp.Get(); set => _princessExp.Set(value); }

    public long haveGold { get => _haveGold.Get(); set => _haveGold.Set(value); }

    public long haveGem { get => _haveGem.Get(); set => _haveGem.Set(value); }

    public int haveParts { get => _haveParts.Get(); set => _haveParts.Set(value); }

    public int wavMax { get => _wavMax.Get(); set => _wavMax.Set(value); }

    public int level1 { get => _level1.Get(); set => _level1.Set(value); }

    public int level2 { get => _level2.Get(); set => _level2.Set(value); }

    public int level3 { get => _level3.Get(); set => _level3.Set(value); }

    public int level4 { get => _level4.Get(); set => _level4.Set(value); }

    public int level5 { get => _level5.Get(); set => _level5.Set(value); }

    protected override void Awake()
    {
        Static = this;
        saveData = new GameSaveData();
        DontDestroyOnLoad(gameObject);
        m_selectData?.SetActive(false);
        princessLevel = 0;
        princessExp = 0;
        haveGold = 0;
        haveGem = 0;
        haveParts = 0;
        wavMax = 0;
        level1 = level2 = level3 = level4 = level5 = 0;
        listUnit.Clear();
        listCannon.Clear();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }
    }

    /// <summary>Reads the cloud saved game into the copy, when signed in to Play Games and online.</summary>
    public void RestoreFromCloud()
    {
        var sources = GameSaveData.sources;
        if (!sources.isPlayGamesSignedIn() || !sources.isNetworkReachable())
        {
            delegateGameLoad(null);
            return;
        }

        sources.openGame(GameSaveData.saveFileName, delegateGameLoad);
    }

    /// <summary>Takes the saved game's bytes: none is a cloud failure, an empty text goes on with the local data.</summary>
    public void delegateGameLoad(byte[]? arrayData)
    {
        if (arrayData is null)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, CLOUD_FAIL);
            return;
        }

        var text = Encoding.UTF8.GetString(arrayData);
        if (text.Length == 0)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT, USER_DATA_SYNC_TRY);
            return;
        }

        if (!saveData.StringToData(text, true))
        {
            // A cloud copy that cannot be read is a cloud failure; the local data stays as it is.
            JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, CLOUD_FAIL);
            return;
        }

        cloudText = text;
        JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, CLOUD_VS_LOCAL_DATA_COMPARE);
        m_selectData?.SetActive(true);
    }

    /// <summary>
    /// Puts the copy into the live inventory. The cloud save string carries no upgrade levels, so the main
    /// weapon's and the skills' levels stay as they are.
    /// </summary>
    public void UpdateCloudToLocal()
    {
        var inven = KvInven.Static;
        if (inven == null)
        {
            Debug.LogError("KvCloudData.UpdateCloudToLocal: there is no inventory to apply the cloud copy to");
            return;
        }

        inven.shipLevel = princessLevel;
        inven.shipExp = princessExp;
        inven.haveGold = haveGold;
        inven.haveGem = haveGem;
        inven.haveParts = haveParts;
        inven.waveMax = wavMax;
        inven.listWeapon.Clear();
        foreach (var unit in listUnit.Values)
        {
            inven.listWeapon[unit.tableID] = unit;
        }

        inven.listCannon.Clear();
        inven.listCannon.AddRange(listCannon);
        GameSaveData.sources.saveApplication?.Invoke();
    }

    /// <summary>
    /// Brings back only the copy's per-account flags, as the settings' restore does; the goods and progress stay the
    /// game server's, so no copy is ever uploaded as the account's goods.
    /// </summary>
    public bool UpdateCloudFlagsToLocal() =>
        cloudText.Length > 0 && (liveSave ?? KvApplication.Static?.saveData) is { } live && live.StringToData(cloudText, false);

    /// <summary>The save the flags go to; the application's when null.</summary>
    public GameSaveData? liveSave;

    public SortedList<int, KvInven.Unit> GetUnitList() => listUnit;

    public List<KvInven.SecondaryWeapon> GetCannonList() => listCannon;

    /// <summary>Loaded bullets of the copy's knights.</summary>
    public int GetHaveKnight() => listUnit.Values.Where(u => !u.special).Sum(u => u.qty);

    /// <summary>The copy's heroes.</summary>
    public int GetSpHaveKnight() => listUnit.Values.Where(u => u.special).Sum(u => u.qty);

    /// <summary>Power of the copy's knights, each counted once at the level the live inventory holds.</summary>
    public int GetGeneralKnightAttackPower() => SumPower(special: false);

    public int GetSpKnightAttackPower() => SumPower(special: true);

    /// <summary>Damage of every ball of the copy's cannons, as the inventory counts its own.</summary>
    public int GetCannonAttackPower() => KvInven.CannonAttackPower(listCannon);

    private int SumPower(bool special)
    {
        var ammo = KvInven.sources.dataAmmoTable;
        var live = KvInven.Static;
        return listUnit.Values
            .Where(u => u.special == special)
            .Sum(u => ammo?.GetPower(u.tableID, live?.GetWeaponLevel(u.tableID) ?? 0) ?? -1);
    }
}
