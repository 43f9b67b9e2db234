using Engine;
using Engine.Services;
using Engine.UI;
using Game.Tests.Online;
using Tests.Shared;
using static Game.Tests.Window.AccountWindowSteps;

namespace Game.Tests.Window;

/// <summary>
/// A fresh account whose Play Games holds a cloud saved game, in the real window against our own server: the sign-in
/// offers the cloud-or-local choice, either side finishes it in the lobby, and the goods are the server's.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class CloudChoiceWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private const int CloudTip = 3;

    private readonly LocalServerWithoutLookup server;
    private readonly ServerLobbyWindow lobby;

    public CloudChoiceWindowTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        lobby = new ServerLobbyWindow(server);
    }

    public void Dispose() => lobby.Dispose();

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_Play_Games_account_with_a_cloud_save_chooses_a_side_and_signs_in_with_the_servers_goods(bool cloudSide)
    {
        // This device signs in with Play Games, whose identity the server has never seen; its cloud holds a richer game.
        PlayerPrefs.SetString(KvNetManager.LastLoginPlatformKey, "7");
        WriteCloudSave();
        var window = lobby.Open();
        Consent(lobby, "Play Games");
        lobby.StepUntil(() => KvCloudData.Static?.m_selectData?.activeSelf == true, $"the choice never shows (sign-in {KvNetManager.Static?.m_State})");
        var choice = KvCloudData.Static!.m_selectData!.GetComponent<Popup_SelectData>()!;
        WindowPlay.Settled(window, "cloud-choice-live");
        Assert.Equal("12", choice.m_textLevel[0]!.text);
        Assert.Equal(Popup_SelectData.LargerColor, choice.m_textLevel[0]!.color);

        var notice = choice.m_obj[0]!.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "Notice");
        Click(lobby, notice, "the choice's notice button");
        Assert.True(choice.m_obj[2]!.activeSelf);
        WindowPlay.Settled(window, "cloud-notice-live");
        Click(lobby, choice.m_obj[2]!.GetComponentInChildren<Button>()!, "the notice's OK");
        var side = cloudSide ? choice.m_btnCloudSelect! : choice.m_obj[0]!.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "SelectLocal");
        Click(lobby, side, cloudSide ? "Use cloud" : "Use device");
        Assert.True(choice.m_obj[1]!.activeSelf);
        WindowPlay.Settled(window, "cloud-confirm-live");
        Click(lobby, choice.m_obj[1]!.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "Ok"), "the confirmation's OK");

        lobby.StepUntil(DevScreens.IsLobbyReady, $"the sign-in does not end in the lobby (sign-in {KvNetManager.Static?.m_State})");
        Assert.Equal(KvNetManager.State.FINISH, KvNetManager.Static!.m_State);
        Assert.False(choice.gameObject.activeSelf);
        var inven = KvInven.Static!;
        var player = ServerPlayer();
        Assert.Equal((player.level, (long)player.gold, (long)player.gem, KvServer.WaveMaxOf(player.wave)), (inven.shipLevel, inven.haveGold, inven.haveGem, inven.waveMax));
        Assert.Equal(1, inven.shipLevel);
        // Only the chosen side's device flags come along.
        Assert.Equal(cloudSide ? CloudTip : 0, KvApplication.Static!.saveData.origin.doneTip);
    }

    // The saved game as the settings' backup writes it: the progress values and the per-account flags.
    private void WriteCloudSave()
    {
        var store = new SaveStore();
        store.Set("level", 12);
        store.Set("exp", 0L);
        store.Set("gold", 5_000_000L);
        store.Set("gem", 420L);
        store.Set("parts", 7);
        store.Set("wave", 37);
        store.Set("unit", new SortedList<int, KvInven.Unit>());
        store.Set("cannon", new List<KvInven.SecondaryWeapon>());
        store.Set(GameSaveData.CloudFlagsKey, new GameSaveData.GameSaveVariable { doneTip = CloudTip });
        var saves = Path.Combine(lobby.Folder, "services", "playgames", "saves");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, AppConfig.Current.GetString("PlayGames:CloudSaveName", "") + ".sav"), store.ToText());
    }

    // The account as the server keeps it, read with this device's Play Games identity once the game is done with it.
    private RwSocket.UserPlayer ServerPlayer()
    {
        using var auth = server.Client();
        var identity = LocalServer.PlatformToken("playgames", PlatformServices.Current!.PlayGames.PlayerId);
        var login = auth.Login(identity, "KR", "en", "7", "", "P", "", "UTC", "12", "2", "1");
        Assert.True(login.Wait(TimeSpan.FromSeconds(10)) && login.Result.success, "the Play Games identity does not sign in");
        Assert.Equal(KvNetManager.Static!.GetAccountIdx(), login.Result.account!.account_idx);
        var player = auth.GetPlayer();
        Assert.True(player.Wait(TimeSpan.FromSeconds(10)) && player.Result is { success: true }, "the server does not answer the player");
        return player.Result!;
    }
}
