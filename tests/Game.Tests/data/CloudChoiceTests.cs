/*
 * Checks the popup that lets a player choose between the cloud save and the device's data. The
 * constructor builds the services, a ship table and the cloud screens, and hooks a probe to the
 * two state-change events before those screens exist. The tests then either open the popup with
 * set values or pass a save string to the cloud object's load callback and click through the
 * choice. The probe writes into the fixture's own list, so the order of state changes can be
 * compared directly.
 */
using System.Text;
using Engine;
using Engine.Services;
using Tests.Shared;

namespace Game.Tests.Data;

/// <summary>The cloud-or-local choice: the rows it colours, the cloud side's gate and what either side leaves behind.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class CloudChoiceTests : IDisposable
{
    private readonly SaveKit kit = new();
    private readonly List<int> states = [];
    private readonly KvCloudData cloud;
    private readonly Popup_SelectData popup;

    /// <summary>
    /// Order matters here: the services and a ship table with ids 1 to 30 are in place, and the
    /// probe is listening, before CloudChoiceScreens.Place creates the objects under test. The
    /// closing three frames let them start up.
    /// </summary>
    public CloudChoiceTests()
    {
        var settings = new ServiceSettings { DataFolder = Path.Combine(kit.Folder, "services") };
        PlatformServices.Current = new PlatformServices(kit.Inven.Host, settings, new ScriptedServicePrompt());
        KvInven.sources.dataPlayerShipTable = new KvCSVParserPlayerShip();
        KvInven.sources.dataPlayerShipTable.LoadFromText("Data/player_ship", "id\n" + string.Join("\n", Enumerable.Range(1, 30)), 0, false);
        var probe = new GameObject("states").AddComponent<StateProbe>();
        probe.states = states;
        JxEventListener.AddListener(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, probe);
        JxEventListener.AddListener(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT, probe);
        cloud = CloudChoiceScreens.Place();
        cloud.liveSave = kit.Save;
        popup = cloud.m_selectData!.GetComponent<Popup_SelectData>()!;
        kit.Inven.Host.StepFrames(3);
    }

    private KvInven Inven => kit.Inven.Inven;

    /// <summary>
    /// The services reference is static and would outlive this test, so it is cleared before the
    /// kit goes.
    /// </summary>
    public void Dispose()
    {
        PlatformServices.Current = null;
        kit.Dispose();
    }

    /// <summary>
    /// The result is an index: 0 for the cloud side, 1 for the device, -1 when both are equal and
    /// neither is coloured.
    /// </summary>
    [Theory]
    [InlineData(4_294_967_296L, 1L, 0)] // 2^32 against 1: a 32-bit compare would see 0 against 1
    [InlineData(1L, 4_294_967_296L, 1)]
    [InlineData(5_000_000_000L, 5_000_000_000L, -1)]
    [InlineData(-1L, 0L, 1)]
    public void The_larger_of_two_differing_values_is_the_coloured_one(long cloudValue, long local, int side) =>
        Assert.Equal(side, Popup_SelectData.LargerSide(cloudValue, local));

    [Theory]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(1, true)]
    public void Only_gold_that_differs_is_green_and_a_cloud_level_of_zero_leaves_only_the_device(int level, bool cloudOpen)
    {
        cloud.princessLevel = level;
        // Gold differs and is larger on the cloud side, index 0, while gems are equal at 70, so
        // only the first gold text may change colour. The plain colour is read before the popup
        // opens.
        cloud.haveGold = 4_294_967_296L;
        Inven.haveGold = 1;
        cloud.haveGem = Inven.haveGem = 70;
        var plain = popup.m_textGem[0]!.color;

        // Activation is what fills the popup, so the values above have to be set first. A cloud
        // level of zero or below then leaves the cloud button disabled.
        cloud.m_selectData!.SetActive(true);

        Assert.Equal(cloudOpen, popup.m_btnCloudSelect!.interactable);
        Assert.Equal(Popup_SelectData.LargerColor, popup.m_textGold[0]!.color);
        Assert.Equal(plain, popup.m_textGold[1]!.color);
        Assert.Equal((plain, plain), (popup.m_textGem[0]!.color, popup.m_textGem[1]!.color));
        Assert.True(popup.m_obj[0]!.activeSelf);
        Assert.False(popup.m_obj[1]!.activeSelf || popup.m_obj[2]!.activeSelf);
    }

    // The cloud string carries goods that differ from the server's; neither side may bring them into the inventory.
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Either_side_leaves_the_goods_the_servers_and_goes_on_to_the_upload(bool cloudSide, int doneTip)
    {
        Inven.shipLevel = 4;
        Inven.haveGold = 1234;
        Inven.haveGem = 56;
        Inven.waveMax = 18;
        kit.Save.origin.doneTip = 2;
        // Taken while the inventory holds the richer values; the lines below then replace them, so
        // any goods leaking out of the string would show.
        var text = kit.Save.DataToString();
        // A new account: the server's starting values, and a device that has no flags yet.
        Inven.shipLevel = 1;
        Inven.haveGold = 100;
        Inven.haveGem = 0;
        Inven.waveMax = 1;
        kit.Save.origin = new GameSaveData.GameSaveVariable();
        GameSaveData.sources.rereadServerData = () => { };
        var server = (Inven.shipLevel, Inven.haveGold, Inven.haveGem, Inven.waveMax);

        // Calls the load callback directly with the bytes, so no saved game has to be written or
        // fetched.
        cloud.delegateGameLoad(Encoding.UTF8.GetBytes(text));
        Assert.Equal([KvCloudData.CLOUD_VS_LOCAL_DATA_COMPARE], states);
        Assert.True(cloud.m_selectData!.activeSelf);
        Assert.Equal(4, cloud.princessLevel);
        popup.ON_CLICK_SELECT_DATA(cloudSide);
        Assert.True(popup.m_obj[1]!.activeSelf);
        // Cancel goes back from the confirmation panel to the first one but keeps the side that
        // was picked; the save click below acts on that side.
        popup.ON_CLICK_SELECT_DATA_CANCEL();
        Assert.True(popup.m_obj[0]!.activeSelf);
        Assert.Equal(cloudSide, popup.m_bSelectDataCloud);
        popup.ON_CLICK_SELECT_DATA_SAVE();

        Assert.Equal(server, (Inven.shipLevel, Inven.haveGold, Inven.haveGem, Inven.waveMax));
        // The flags are what differs between the sides: the cloud choice brings doneTip 2 from the
        // string, the device choice keeps the fresh 0.
        Assert.Equal(doneTip, kit.Save.origin.doneTip);
        Assert.Equal([KvCloudData.CLOUD_VS_LOCAL_DATA_COMPARE, KvCloudData.USER_DATA_SYNC_TRY], states);
        Assert.False(cloud.m_selectData.activeSelf);
    }

    /// <summary>
    /// Handlers are found by event name, as AddListener gets only the event and the component, so
    /// the method names must match the events. Both write to one list, which keeps the order but
    /// not which of the two events was raised.
    /// </summary>
    internal sealed class StateProbe : Behaviour
    {
        public List<int> states = [];

        public void EVENT_NET_MANAGER_CHANGE_STATE(int state) => states.Add(state);

        public void EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT(int state) => states.Add(state);
    }
}
