/*
 * Signs in against a local server fixture and checks that the save flags are stored in SaveLibrary
 * under keys that begin with the signed-in account's index. Both tests go through SignIn, which
 * starts the scenes on a given host, waits for the lobby and returns the index used to build those
 * keys. One test saves, closes the host and reads the flags back on a second host; the other logs
 * out and waits for a different guest.
 */
using Engine;
using Game.Tests.Online;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.GameMaster;

/// <summary>The local flags belong to the account signed in on our server: written under it, read back after the next sign-in.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class AccountFlagsServerTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly ServerGameKit kit;

    public AccountFlagsServerTests(LocalServerWithoutLookup server)
    {
        kit = new ServerGameKit(server);
    }

    public void Dispose()
    {
        kit.Dispose();
    }

    [Fact]
    public void Flags_saved_after_the_sign_in_are_the_accounts_and_come_back_with_its_next_sign_in()
    {
        uint account;
        using (var host = new EngineHost { RethrowCallbackExceptions = true })
        {
            account = SignIn(host);
            Assert.Equal(account, GameSaveData.sources.signedInAccount?.Invoke());
            var save = KvApplication.Static!.saveData;
            save.origin.clearWaveTimes = 7;
            save.origin.guideCannonBuy = 2;
            KvApplication.Static.Save();

            // Reads the stored entries themselves, not the live save object. The default of -1
            // tells a missing key from a stored 0.
            var stored = SaveLibrary.Open(GameSaveData.LOCAL_INFO).ReadAll();
            Assert.Equal((7, 2), (stored.Get($"{account}.clearWaveTimes", -1), stored.Get($"{account}.guideCannonBuy", -1)));
        }

        // A new start of the game over the same data folder: the same guest signs in and its flags are read back.
        kit.Prepare();
        // The first host is disposed and the kit prepared again before this one starts, so the
        // flags must come from storage.
        using (var host = new EngineHost { RethrowCallbackExceptions = true })
        {
            Assert.Equal(account, SignIn(host));
            var origin = KvApplication.Static!.saveData.origin;
            Assert.Equal((7, 2), (origin.clearWaveTimes, origin.guideCannonBuy));
        }
    }

    [Fact]
    public void Log_out_keeps_the_flags_under_the_account_that_leaves_and_the_next_guest_starts_its_own()
    {
        using var host = new EngineHost { RethrowCallbackExceptions = true };
        var account = SignIn(host);
        // No Save follows this change, so the log-out has to write the 3 that is read from storage
        // below.
        KvApplication.Static!.saveData.origin.guideCannonBuy = 3;

        KvNetManager.Static!.ON_CLICK_LOGOUT();

        Assert.Null(GameSaveData.sources.signedInAccount);
        Assert.Equal(3, SaveLibrary.Open(GameSaveData.LOCAL_INFO).ReadAll().Get($"{account}.guideCannonBuy", -1));
        Assert.False(File.Exists(LocalStorage.Current.PathOf(GuestIdFile.FileName)), "the guest id's own file outlived the log-out");
        // The idle lobby alone is not enough: the index must also differ from the account that
        // left, or the old sign-in could satisfy the wait.
        Assert.True(
            host.PumpUntil(() => KvNetManager.Static is { } n && n.GetAccountIdx() is > 0 and var next && next != account && KvGameMaster.Static is { m_State: State.IDLE }, 120),
            "no new guest signed in after the log-out");
        var guest = KvNetManager.Static!.GetAccountIdx();
        Assert.Equal(guest, GameSaveData.sources.signedInAccount?.Invoke());
        // The new guest reads 0, not the 3 left under the previous account.
        Assert.Equal(0, KvApplication.Static!.saveData.origin.guideCannonBuy);
    }

    private static uint SignIn(EngineHost host)
    {
        GameScenes.Start(host);
        // The failure message is built after the wait has ended, so it reports the scene and
        // sign-in state at that moment.
        Assert.True(
            host.PumpUntil(() => KvGameMaster.Static is { m_State: State.IDLE } && KvNetManager.Static is { } n && n.GetAccountIdx() > 0, 120),
            $"the lobby never came: scene {SceneManager.GetActiveScene().name}, sign-in {KvNetManager.Static?.m_State}");
        return KvNetManager.Static!.GetAccountIdx();
    }
}
