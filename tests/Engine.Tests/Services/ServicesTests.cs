using Engine.Services;
using Tests.Shared;

namespace Engine.Tests.Services;

[Tier(TestTier.Host)]
public sealed class ServicesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "svc-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A fixed start time makes the timestamps in tokens and logs exact values that can be
    /// compared.
    /// </summary>
    private readonly EngineHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    /// <summary>
    /// Answers the dialogs in place of a player. Tests set WatchToEnd or ConfirmAnswer before
    /// stepping the frames in which the answer is given.
    /// </summary>
    private readonly ScriptedServicePrompt prompt;
    /// <summary>
    /// Addresses handed to the browser launcher, which only records them, so no browser opens
    /// during a test.
    /// </summary>
    private readonly List<string> opened = [];

    /// <summary>
    /// Field initialisers cannot refer to other instance fields, so the prompt is made here, once
    /// host exists. Its answers are queued on the main thread and need a frame to arrive.
    /// </summary>
    public ServicesTests() => prompt = new ScriptedServicePrompt(host.MainThread.Enqueue);

    /// <summary>
    /// The tweak runs before the services are built, so they see the changed settings from the
    /// start.
    /// </summary>
    private PlatformServices Make(Action<ServiceSettings>? tweak = null)
    {
        var settings = new ServiceSettings { DataFolder = folder };
        tweak?.Invoke(settings);
        return new PlatformServices(host, settings, prompt, launchBrowser: url => { opened.Add(url); return true; });
    }

    /// <summary>
    /// The default of three frames leaves room for chained callbacks, such as an initialise that
    /// starts a load.
    /// </summary>
    private void Frames(int n = 3) => host.StepFrames(n);

    // Signed in to Play Games with the saved game of that name open.
    private (PlatformServices Services, SavedGameMetadata Meta) OpenedSavedGame(string name)
    {
        var s = Make();
        s.PlayGames.Authenticate(_ => { });
        Frames();
        SavedGameMetadata? meta = null;
        s.PlayGames.OpenSavedGame(name, (_, m) => meta = m);
        Frames();
        // If the open had failed, meta would still be null here: the mark only silences the
        // compiler, and the test would fail later, where it uses the value.
        return (s, meta!);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void RewardIsPaidOnlyWhenTheAdvertRunsToItsEnd(bool watchToEnd, int rewards)
    {
        var s = Make();
        prompt.WatchToEnd = watchToEnd;
        var ad = s.Ads["google"];
        var paid = 0;
        var closed = 0;
        ad.Rewarded += _ => paid++;
        ad.Closed += _ => closed++;
        // The load is started from the initialise callback, because a network must be ready before
        // it can load.
        ad.Initialize(_ => ad.Load("reward", AdFormat.Rewarded));
        Frames();
        Assert.True(ad.IsLoaded("reward"));
        ad.Show("reward");
        Frames();
        Assert.Equal(rewards, paid);
        // Closed fires once whether or not a reward was paid, so game code can rely on it to
        // resume.
        Assert.Equal(1, closed);
        // Showing uses the advert up; another must be loaded before the next show.
        Assert.False(ad.IsLoaded("reward"));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, true)]
    [InlineData(AdFormat.Interstitial, false)]
    [InlineData(AdFormat.Rewarded, false)]
    public void AnAdvertTellsWhetherItRanToItsEnd(AdFormat format, bool watchToEnd)
    {
        var s = Make();
        prompt.WatchToEnd = watchToEnd;
        var ad = s.Ads["quorvel"];
        var ends = new List<string>();
        ad.Finished += (id, completed) => ends.Add($"{id}:{completed}");
        ad.Closed += id => ends.Add($"{id}:closed");
        ad.Initialize(_ => ad.Load("video", format));
        Frames();
        ad.Show("video");
        Frames();
        // Finished has to come before Closed, so that a handler for Closed already knows the
        // outcome. Both sides format the bool the same way, for example "video:True".
        Assert.Equal([$"video:{watchToEnd}", "video:closed"], ends);
    }

    [Fact]
    public void AFailingNetworkIsReportedAsNotReady()
    {
        var s = Make(c => c.FailingAdLoads = ["vungle"]);
        var ad = s.Ads["vungle"];
        string? failure = null;
        ad.LoadFailed += (_, why) => failure = why;
        ad.Initialize(_ => ad.Load("inter", AdFormat.Interstitial));
        Frames();
        Assert.False(ad.IsLoaded("inter"));
        Assert.Equal("no fill", failure);
        string? showFailure = null;
        ad.ShowFailed += (_, why) => showFailure = why;
        // Showing an advert that never loaded is reported through the event and does not throw.
        ad.Show("inter");
        Frames();
        Assert.Equal("not loaded", showFailure);
    }

    [Fact]
    public void StoreReceiptVerifiesAndATamperedOneDoesNot()
    {
        var s = Make();
        StoreReceipt? receipt = null;
        s.Store.PurchaseSucceeded += r => receipt = r;
        s.Store.Initialize(["gem_01", "gem_02"], _ => s.Store.Purchase("gem_02"));
        Frames();
        Assert.NotNull(receipt);
        Assert.Contains("confirm:Store", prompt.Shown);
        Assert.True(StoreStandIn.VerifyReceipt(receipt, s.Signer));
        // The receipt's open fields must agree with the signed payload; otherwise a cheap purchase
        // could be relabelled as a dearer one.
        Assert.False(StoreStandIn.VerifyReceipt(receipt with { ProductId = "gem_04" }, s.Signer));
        // One signature character changed for another: a fixed replacement could equal the original (or differ only in unused bits).
        var at = receipt.SignedPayload.Length - 10;
        var tampered = receipt.SignedPayload[..at] + (receipt.SignedPayload[at] == 'A' ? 'B' : 'A') + receipt.SignedPayload[(at + 1)..];
        Assert.False(StoreStandIn.VerifyReceipt(receipt with { SignedPayload = tampered }, s.Signer));
        // A different key pair must not accept the receipt, even though its contents are
        // untouched.
        Assert.False(StoreStandIn.VerifyReceipt(receipt, DevTokenSigner.Create()));
        // Its public half alone verifies it, and cannot sign another.
        var verifier = DevTokenSigner.FromPublicKey(s.Signer.PublicKey)!;
        Assert.True(StoreStandIn.VerifyReceipt(receipt, verifier));
        Assert.Throws<InvalidOperationException>(() => verifier.Sign("{}"));
    }

    [Fact]
    public void The_stand_ins_make_their_key_pair_on_first_use_owner_only_in_their_folder_and_keep_it()
    {
        // Building the services is enough to create the key files, which are read straight
        // afterwards.
        var first = Make().Signer;
        var key = Path.Combine(folder, DevTokenSigner.KeyFileName);
        Assert.Equal(first.PublicKey, File.ReadAllText(Path.Combine(folder, DevTokenSigner.PublicKeyFileName)).Trim());
        Assert.DoesNotContain(first.PublicKey, File.ReadAllText(key), StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            // Owner read and write for the key file; the folder also needs execute so that its
            // owner can enter it. Windows has no such modes, hence the check around this.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }

        var again = Make().Signer;
        Assert.Equal(first.PublicKey, again.PublicKey);
        // Signed by the second instance and verified by the first: both hold the same pair, so
        // tokens stay valid over a restart.
        Assert.NotNull(first.Verify(again.Sign("{\"sub\":\"a\"}")));
        Assert.NotEqual(first.PublicKey, DevTokenSigner.LoadOrCreate(Path.Combine(folder, "elsewhere")).PublicKey);
        // Unusable key text gives null, not an exception, so callers must check the result.
        Assert.Null(DevTokenSigner.FromPublicKey(""));
        Assert.Null(DevTokenSigner.FromPublicKey("not base64 at all"));
    }

    [Theory]
    [InlineData("$4.99", 4.99, "USD")]
    [InlineData("1200 KRW", 1200, "KRW")]
    [InlineData("?", 0, "USD")]
    public void ProductsCarryTheirPriceAsANumberAndTheCurrency(string text, double amount, string currency)
    {
        var s = Make(c =>
        {
            // The same text is expected back unchanged as the display price, while the number is
            // parsed out of it; "?" holds no number and gives 0.
            c.ProductPrices = new Dictionary<string, string> { ["gem_02"] = text };
            c.CurrencyCode = currency;
        });
        IReadOnlyList<StoreProduct>? products = null;
        s.Store.Initialize(["gem_02"], p => products = p);
        Frames();

        var product = Assert.Single(products!);
        // Attributes cannot hold a decimal, so the amount arrives as a double; the cast turns 4.99
        // into exactly 4.99.
        Assert.Equal((text, (decimal)amount, currency), (product.LocalizedPrice, product.Price, product.IsoCurrencyCode));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void AnalyticsParametersAreWrittenTheSameInEveryCulture(string culture)
    {
        var s = Make();
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // Both cultures write a decimal comma, so a culture-dependent format would give "4,99".
        // The old culture is restored in the finally block, or later tests on this thread would
        // inherit this one.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            s.Facebook.LogPurchase(4.99m, "USD");
            s.Analytics.LogEvent("wave_check", new Dictionary<string, object?> { ["ratio"] = 0.5f });
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }

        var text = File.ReadAllText(s.Analytics.FilePath);
        Assert.Contains("\"amount\":\"4.99\"", text, StringComparison.Ordinal);
        Assert.Contains("\"ratio\":\"0.5\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void APurchaseThatCannotBeKeptPendingFailsInsteadOfSucceeding()
    {
        // A folder with the file's name makes it impossible to write the pending list.
        Directory.CreateDirectory(Path.Combine(folder, "store", "pending.json"));
        var s = Make();
        var outcome = new List<string>();
        s.Store.PurchaseSucceeded += r => outcome.Add("ok");
        s.Store.PurchaseFailed += (id, why) => outcome.Add($"{id}:{why}");
        using var log = new LogCapture();
        s.Store.Initialize(["gem_04"], _ => s.Store.Purchase("gem_04"));
        Frames();

        // Exactly one outcome, and no "ok" beside it: reporting success for a purchase that is not
        // on disk could lose it at the next start.
        Assert.Equal(["gem_04:PurchaseNotKept"], outcome);
    }

    [Fact]
    public void ADeclinedPurchaseYieldsNoReceipt()
    {
        var s = Make();
        // The player says no in the confirmation dialog.
        prompt.ConfirmAnswer = false;
        string? reason = null;
        s.Store.PurchaseFailed += (_, why) => reason = why;
        s.Store.Initialize(["gem_01"], _ => s.Store.Purchase("gem_01"));
        Frames();
        Assert.Equal("UserCancelled", reason);
        Assert.Empty(s.Store.Pending);
    }

    [Fact]
    public void PendingPurchaseSurvivesARestartUntilConfirmed()
    {
        var first = Make();
        first.Store.Initialize(["gem_03"], _ => first.Store.Purchase("gem_03"));
        Frames();
        var transaction = Assert.Single(first.Store.Pending).TransactionId;

        // Acts as a restart: nothing is bought here, so the receipt can only come from the pending
        // file the first instance left.
        var second = Make();
        var handedOut = new List<string>();
        second.Store.PurchaseSucceeded += r => handedOut.Add(r.TransactionId);
        second.Store.Initialize(["gem_03"], _ => { });
        Frames();
        Assert.Equal([transaction], handedOut);
        // Confirming removes the purchase from disk, which is why the third instance below has
        // nothing to hand out.
        second.Store.ConfirmPendingPurchase(transaction);

        var third = Make();
        var again = 0;
        third.Store.PurchaseSucceeded += _ => again++;
        third.Store.Initialize(["gem_03"], _ => { });
        Frames();
        Assert.Equal(0, again);
    }

    [Theory]
    [InlineData("{\"items\":[{\"transactionId\":")]
    [InlineData("[]")]
    public void AnUnreadablePendingFileIsKeptAsideNotReplaced(string damaged)
    {
        var store = Path.Combine(folder, "store");
        Directory.CreateDirectory(store);
        // One case is cut off in the middle, the other is valid JSON of the wrong shape; both must
        // count as unreadable.
        File.WriteAllText(Path.Combine(store, "pending.json"), damaged);
        using var log = new LogCapture();

        var s = Make();
        s.Store.Initialize(["gem_01"], _ => s.Store.Purchase("gem_01"));
        Frames();

        // The store keeps working after the damage: the new purchase is held in a fresh list.
        Assert.Single(s.Store.Pending);
        var aside = Assert.Single(Directory.GetFiles(store, "pending.json.damaged-*"));
        // The damaged text must survive byte for byte, since it may be the only trace of a paid
        // purchase.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData("/me?fields=id,name,email", "{\"id\":\"fb-", "\"email\":\"player@example.invalid\"")]
    [InlineData("/me/friends", "{\"data\":[{\"id\":\"f1\",\"name\":\"Ann\"}]}", "")]
    [InlineData("/me/friends?limit=100", "{\"data\":[{\"id\":\"f1\"", "")]
    [InlineData("/meow", null, "unsupported query")]
    public void GraphReadsAnswerTheProfileOrTheFriendsByPath(string query, string? startsWith, string alsoHas)
    {
        var s = Make();
        // Written after Make, because WriteAllText does not create a missing folder.
        File.WriteAllText(Path.Combine(folder, "facebook-friends.json"), "[{\"id\":\"f1\",\"name\":\"Ann\"}]");
        s.Facebook.Init(() => s.Facebook.LogInWithReadPermissions(["public_profile", "email", "user_friends"], (_, _) => { }));
        Frames();
        (string? Json, string? Error) answer = default;
        s.Facebook.GraphGet(query, (json, error) => answer = (json, error));
        Frames(1);

        // A null startsWith marks the rows that expect an error, and alsoHas then holds the error
        // text. "/meow" begins with "/me", so a plain prefix match would wrongly answer it with
        // the profile.
        if (startsWith is null)
        {
            Assert.Null(answer.Json);
            Assert.Equal(alsoHas, answer.Error);
            return;
        }

        Assert.Null(answer.Error);
        Assert.StartsWith(startsWith, answer.Json, StringComparison.Ordinal);
        Assert.Contains(alsoHas, answer.Json, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://example.com/page", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("intent://scan", false)]
    [InlineData("not a url", false)]
    public void OpenUrlRefusesOtherSchemes(string url, bool opens)
    {
        var s = Make();
        Assert.Equal(opens, s.Device.OpenUrl(url));
        // The launcher must not be called at all for a refused address; a false result alone would
        // not prove that.
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    [Fact]
    public void TokensAreSignedAndABareIdIsNoCredential()
    {
        var s = Make();
        s.PlayGames.Authenticate(_ => { });
        string? appleToken = null;
        s.Apple.SignIn((_, t) => appleToken = t);
        Frames();
        Assert.True(s.PlayGames.IsAuthenticated);
        Assert.Contains(s.PlayGames.PlayerId, s.Signer.Verify(s.PlayGames.GetIdToken()), StringComparison.Ordinal);
        Assert.NotNull(s.Signer.Verify(appleToken));
        // The id is inside the token but carries no signature, so sending it alone must not pass
        // as proof of sign-in.
        Assert.Null(s.Signer.Verify(s.PlayGames.PlayerId));
    }

    [Fact]
    public void Tokens_and_the_analytics_log_carry_the_hosts_time()
    {
        var s = Make();
        s.PlayGames.Authenticate(_ => { });
        Frames();
        s.Analytics.LogEvent("opened");

        // 1767225600 is 2026-01-01 00:00:00 UTC in Unix seconds, the time the host's clock was
        // started at.
        Assert.Contains("\"iat\":1767225600", s.Signer.Verify(s.PlayGames.GetIdToken()), StringComparison.Ordinal);
        Assert.Contains("\"time\":\"2026-01-01T00:00:00.0000000Z\"", File.ReadAllText(s.Analytics.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void SavedGamesRoundTripAndTheNewerRemoteCopyWins()
    {
        var (s, meta) = OpenedSavedGame("slot");
        s.PlayGames.CommitSavedGame(meta, "wave 12", TimeSpan.FromMinutes(5), [1, 2, 3], (_, _) => { });
        Frames();
        var file = Directory.GetFiles(Path.Combine(folder, "playgames", "saves"), "slot.sav").Single();
        File.WriteAllBytes(file + ".remote", [9, 9]);
        // File times come from the real system clock and not from the host's manual one, so a
        // minute is added to put the remote copy clearly ahead.
        File.SetLastWriteTimeUtc(file + ".remote", DateTime.UtcNow.AddMinutes(1));
        byte[]? read = null;
        // Reading needs the metadata that the open hands over, so it is started inside that
        // callback.
        s.PlayGames.OpenSavedGame("slot", (_, m) => s.PlayGames.ReadSavedGame(m!, (_, b) => read = b));
        Frames();
        Assert.Equal([9, 9], read);
        SavedGameStatus? status = null;
        // A name that would climb out of the saves folder is turned down at the open.
        s.PlayGames.OpenSavedGame("../escape", (st, _) => status = st);
        Frames();
        Assert.Equal(SavedGameStatus.BadInputError, status);
    }

    [Theory]
    [InlineData(SavedGameConflictPolicy.LongestPlaytime, false, 5, 1, 5)]
    [InlineData(SavedGameConflictPolicy.LongestPlaytime, true, 1, 2, 3)]
    [InlineData(SavedGameConflictPolicy.MostRecentlySaved, false, 5, 2, 3)]
    [InlineData(SavedGameConflictPolicy.MostRecentlySaved, true, 1, 1, 1)]
    public void AConflictIsSettledByThePolicyAndTheWinnerKeepsItsDescription(SavedGameConflictPolicy policy, bool remoteIsNewer, int remoteMinutes, byte winner, int winnerMinutes)
    {
        // Our copy holds [2] after 3 minutes of play; the other device's copy holds [1].
        var (s, meta) = OpenedSavedGame("Q17_savedata");
        s.PlayGames.CommitSavedGame(meta, "ours", TimeSpan.FromMinutes(3), [2], (_, _) => { });
        Frames();
        var data = Path.Combine(folder, "playgames", "saves", "Q17_savedata.sav");
        File.WriteAllBytes(data + ".remote", [1]);
        // The description sits next to the data: Q17_savedata.sav becomes Q17_savedata.meta.json,
        // plus ".remote" for the other device. Play time is stored in seconds, so 5 minutes is
        // written as 300.
        File.WriteAllText(Path.ChangeExtension(data, ".meta.json") + ".remote", $"{{\"description\":\"theirs\",\"playedSeconds\":{remoteMinutes * 60}}}");
        // Set relative to our own file, so which copy is newer does not depend on how fast the
        // test runs.
        File.SetLastWriteTimeUtc(data + ".remote", File.GetLastWriteTimeUtc(data).AddMinutes(remoteIsNewer ? 1 : -1));

        (byte[]? Bytes, SavedGameMetadata? Meta) read = default;
        s.PlayGames.OpenSavedGame("Q17_savedata", policy, (_, m) => s.PlayGames.ReadSavedGame(m!, (_, b) => read = (b, m)));
        Frames();

        Assert.Equal([winner], read.Bytes!);
        // Play time and description must come from the same side as the bytes. With
        // LongestPlaytime an older remote of 5 minutes beats our 3; with MostRecentlySaved a newer
        // remote of 1 minute beats them too.
        Assert.Equal(TimeSpan.FromMinutes(winnerMinutes), read.Meta!.PlayedTime);
        Assert.Equal(winner == 1 ? "theirs" : "ours", read.Meta.Description);
        // The conflict is settled once: the remote copy is gone, so the next open does not meet it
        // again.
        Assert.False(File.Exists(data + ".remote"));
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("/tmp/escape")]
    [InlineData("")]
    public void SavedGameMetadataMadeByHandCannotLeaveTheSavesFolder(string name)
    {
        var s = Make();
        s.PlayGames.Authenticate(_ => { });
        Frames();
        // Claims to be open without having passed OpenSavedGame, so commit and read must each
        // check the name themselves.
        var forged = new SavedGameMetadata(name, "", TimeSpan.Zero, DateTime.UtcNow, IsOpen: true);
        var statuses = new List<SavedGameStatus>();
        s.PlayGames.CommitSavedGame(forged, "x", TimeSpan.Zero, [1], (st, _) => statuses.Add(st));
        s.PlayGames.ReadSavedGame(forged, (st, _) => statuses.Add(st));
        Frames();

        Assert.Equal([SavedGameStatus.BadInputError, SavedGameStatus.BadInputError], statuses);
        // From playgames/saves, "../../escape" leads up to the data folder itself, which is where
        // a stray file would show up.
        Assert.False(File.Exists(Path.Combine(folder, "escape.sav")));
    }

    [Fact]
    public void ASavedGameThatCannotBeWrittenIsReportedAsAFailure()
    {
        var (s, meta) = OpenedSavedGame("Q17_savedata");
        // A folder where the file should go: the rename cannot replace it.
        Directory.CreateDirectory(Path.Combine(folder, "playgames", "saves", "Q17_savedata.sav"));
        using var log = new LogCapture();

        var statuses = new List<SavedGameStatus>();
        s.PlayGames.CommitSavedGame(meta, "x", TimeSpan.Zero, [1], (st, _) => statuses.Add(st));
        Frames();

        // The caller hears about the failed write exactly once, through its callback.
        Assert.Equal([SavedGameStatus.InternalError], statuses);
    }

    [Fact]
    public void AchievementsOfTheGameAreListedBeforeAnyProgress()
    {
        var s = Make(c => c.Achievements = ["stage_10", "stage_50"]);
        s.PlayGames.Authenticate(_ => { });
        Frames();
        // Progress above 100 is cut to 100 and unlocks the achievement.
        s.PlayGames.ReportProgress("stage_10", 250);
        IReadOnlyList<AchievementState>? list = null;
        s.PlayGames.LoadAchievements(l => list = l);
        Frames();

        // stage_50 is listed although nothing was ever reported for it. The unlocked stage_10
        // comes after it, even though the settings name it first.
        Assert.Equal(
            [new AchievementState("stage_50", 0, false), new AchievementState("stage_10", 100, true)],
            list);
    }

    [Fact]
    public void PushMessagesArriveOnTheMainThreadFromTheInbox()
    {
        var s = Make();
        var got = new List<PushMessage>();
        s.Push.MessageReceived += got.Add;
        Directory.CreateDirectory(s.Push.InboxFolder);
        File.WriteAllText(Path.Combine(s.Push.InboxFolder, "1.json"), "{\"title\":\"Hi\",\"body\":\"A gift\"}");
        Assert.Equal(1, s.Push.PollInbox());
        // Polling has read the message, but the handler only runs on the main thread in the next
        // frame.
        Assert.Empty(got);
        Frames(1);
        Assert.Equal("A gift", Assert.Single(got).Body);
    }

    [Fact]
    public void ADroppedPushMessageArrivesWithoutAnyonePolling()
    {
        var s = Make();
        var got = new List<string?>();
        s.Push.MessageReceived += m => got.Add(m.Body);
        Directory.CreateDirectory(s.Push.InboxFolder);
        File.WriteAllText(Path.Combine(s.Push.InboxFolder, "2.json"), "{\"body\":\"Come back\"}");

        // Gives the inbox up to 100 steps of 0.05 s, 5 seconds of host time, and stops as soon as
        // the message is in.
        for (var i = 0; i < 100 && got.Count == 0; i++)
        {
            host.Step(0.05f);
        }

        Assert.Equal(["Come back"], got);
        // The file is removed once read, so the same message does not arrive again.
        Assert.Empty(Directory.GetFiles(s.Push.InboxFolder));
    }

    public void Dispose()
    {
        // The host is shut down before its folder is deleted, so that nothing stepped by it still
        // uses the files.
        host.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
