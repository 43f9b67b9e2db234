using Engine.Net;

namespace Engine.Services;

/// <summary>Result of a saved-game operation.</summary>
public enum SavedGameStatus
{
    Success,
    AuthenticationError,
    BadInputError,
    InternalError,
}

/// <summary>Which copy wins when another device's copy of a saved game differs from ours.</summary>
public enum SavedGameConflictPolicy
{
    MostRecentlySaved,
    LongestPlaytime,
}

/// <summary>One saved game's description.</summary>
public sealed record SavedGameMetadata(string Name, string Description, TimeSpan PlayedTime, DateTime LastModifiedUtc, bool IsOpen);

/// <summary>One achievement as the player holds it.</summary>
public sealed record AchievementState(string Id, double Percent, bool IsUnlocked);

/// <summary>
/// Play Games stand-in: sign-in with a signed ID token and a display name, leaderboards and
/// achievements kept in a local file, saved games by name in a local folder. Callbacks arrive on the main thread.
/// </summary>
public sealed class PlayGamesStandIn
{
    private const string RemoteSuffix = ".remote";
    private readonly ServiceSettings settings;
    private readonly DevTokenSigner signer;
    private readonly IServicePrompt prompt;
    private readonly Action<Action> post;
    private readonly LocalJsonStore<Progress> progressStore;
    private readonly string savesFolder;
    private readonly string signedInMarker;
    private readonly Func<DateTime> utcNow;

    /// <param name="post">Queues a callback to the main thread (the host's dispatcher).</param>
    public PlayGamesStandIn(ServiceSettings settings, DevTokenSigner signer, IServicePrompt prompt, Action<Action> post, string playerId, Func<DateTime>? utcNow = null)
    {
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.signer = signer ?? throw new ArgumentNullException(nameof(signer));
        this.prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
        this.post = post ?? throw new ArgumentNullException(nameof(post));
        PlayerId = "pg-" + playerId;
        var folder = Path.Combine(settings.DataFolder, "playgames");
        progressStore = new LocalJsonStore<Progress>(folder, "progress.json");
        savesFolder = Path.Combine(folder, "saves");
        signedInMarker = Path.Combine(folder, "signed-in");
    }

    /// <summary>Makes the next sign-in fail (the debug menu and tests use it).</summary>
    public bool FailNextSignIn { get; set; }

    public bool IsAuthenticated { get; private set; }

    public string PlayerId { get; }

    public string UserName => IsAuthenticated ? settings.PlayerName : "";

    /// <summary>
    /// Signs in; the callback gets the outcome on the main thread. The first sign-in, and the first after a
    /// sign-out, asks the player to choose the account; later ones are silent, as on a phone.
    /// </summary>
    public void Authenticate(Action<bool> done)
    {
        var ok = !FailNextSignIn;
        FailNextSignIn = false;
        if (!ok || File.Exists(signedInMarker))
        {
            post(() => Finish(ok, done));
            return;
        }

        prompt.Confirm("Play Games", $"Sign in to Play Games as {settings.PlayerName}?", yes =>
        {
            if (yes)
            {
                Remember(true);
            }

            Finish(yes, done);
        });
    }

    private void Finish(bool ok, Action<bool> done)
    {
        IsAuthenticated = ok;
        done?.Invoke(ok);
    }

    /// <summary>A signed ID token naming the player, or empty when signed out.</summary>
    public string GetIdToken() => IsAuthenticated
        ? signer.Sign(JsonCodec.Serialize(new TokenBody { platform = "playgames", sub = PlayerId, name = settings.PlayerName, iat = new DateTimeOffset(this.utcNow().Ticks, TimeSpan.Zero).ToUnixTimeSeconds() }))
        : "";

    /// <summary>Signs out; the next sign-in asks for the account again.</summary>
    public void SignOut()
    {
        IsAuthenticated = false;
        Remember(false);
    }

    private void Remember(bool signedIn) => MarkerFile.Set(signedInMarker, signedIn, "Play Games sign-in");

    /// <summary>Keeps the best score of a leaderboard.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null)
    {
        var ok = IsAuthenticated && !string.IsNullOrEmpty(leaderboardId);
        if (ok)
        {
            var p = progressStore.Load();
            if (!p.scores.TryGetValue(leaderboardId, out var best) || score > best)
            {
                p.scores[leaderboardId] = score;
                progressStore.Save(p);
            }
        }

        post(() => done?.Invoke(ok));
    }

    /// <summary>The best score kept for a leaderboard, or null.</summary>
    public long? GetScore(string leaderboardId) => progressStore.Load().scores.TryGetValue(leaderboardId, out var s) ? s : null;

    /// <summary>Raises an achievement's progress (never lowers it); 100 unlocks it.</summary>
    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        var ok = IsAuthenticated && !string.IsNullOrEmpty(achievementId);
        if (ok)
        {
            var p = progressStore.Load();
            var now = Math.Clamp(percent, 0, 100);
            if (!p.achievements.TryGetValue(achievementId, out var was) || now > was)
            {
                p.achievements[achievementId] = now;
                progressStore.Save(p);
            }
        }

        post(() => done?.Invoke(ok));
    }

    /// <summary>Every achievement of the game (those configured, at 0 until reported) and every one with progress.</summary>
    public void LoadAchievements(Action<IReadOnlyList<AchievementState>> done)
    {
        var progress = progressStore.Load().achievements;
        var list = settings.Achievements.Where(id => !progress.ContainsKey(id)).Distinct(StringComparer.Ordinal)
            .Select(id => new AchievementState(id, 0, false))
            .Concat(progress.Select(a => new AchievementState(a.Key, a.Value, a.Value >= 100)))
            .ToList();
        post(() => done?.Invoke(list));
    }

    public void ShowLeaderboardUI() =>
        prompt.ShowList("Leaderboards", [.. progressStore.Load().scores.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{s.Key}: {s.Value}")]);

    public void ShowAchievementsUI() =>
        prompt.ShowList("Achievements", [.. progressStore.Load().achievements.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key}: {(a.Value >= 100 ? "unlocked" : $"{a.Value:0}%")}")]);

    /// <summary>Opens a saved game by name; when another device's copy is newer, that copy wins (last modified).</summary>
    public void OpenSavedGame(string name, Action<SavedGameStatus, SavedGameMetadata?> done) =>
        OpenSavedGame(name, SavedGameConflictPolicy.MostRecentlySaved, done);

    /// <summary>Opens a saved game by name; a differing copy of another device is settled by <paramref name="policy"/>.</summary>
    public void OpenSavedGame(string name, SavedGameConflictPolicy policy, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        if (!IsAuthenticated)
        {
            post(() => done(SavedGameStatus.AuthenticationError, null));
            return;
        }

        if (!IsSafeName(name))
        {
            post(() => done(SavedGameStatus.BadInputError, null));
            return;
        }

        Directory.CreateDirectory(savesFolder);
        ResolveConflict(name, policy);
        var meta = ReadMeta(name) ?? new SavedGameMetadata(name, "", TimeSpan.Zero, DateTime.MinValue, true);
        post(() => done(SavedGameStatus.Success, meta with { IsOpen = true }));
    }

    /// <summary>The bytes of an opened saved game (empty when new).</summary>
    public void ReadSavedGame(SavedGameMetadata meta, Action<SavedGameStatus, byte[]> done)
    {
        ArgumentNullException.ThrowIfNull(meta);
        if (!IsAuthenticated || !meta.IsOpen)
        {
            post(() => done(SavedGameStatus.AuthenticationError, []));
            return;
        }

        if (!IsSafeName(meta.Name))
        {
            post(() => done(SavedGameStatus.BadInputError, []));
            return;
        }

        var file = DataFile(meta.Name);
        byte[] bytes;
        try
        {
            bytes = File.Exists(file) ? File.ReadAllBytes(file) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"saved game {meta.Name} could not be read: {e.Message}");
            post(() => done(SavedGameStatus.InternalError, []));
            return;
        }

        post(() => done(SavedGameStatus.Success, bytes));
    }

    /// <summary>Writes an opened saved game with its description and played time.</summary>
    public void CommitSavedGame(SavedGameMetadata meta, string description, TimeSpan playedTime, byte[] data, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(data);
        if (!IsAuthenticated || !meta.IsOpen)
        {
            post(() => done(SavedGameStatus.AuthenticationError, null));
            return;
        }

        // Metadata is a public record: its name is checked again, not trusted from the open.
        if (!IsSafeName(meta.Name))
        {
            post(() => done(SavedGameStatus.BadInputError, null));
            return;
        }

        var written = new SavedGameMetadata(meta.Name, description ?? "", playedTime, utcNow(), false);
        try
        {
            Directory.CreateDirectory(savesFolder);
            WriteAtomically(DataFile(meta.Name), data);
            WriteAtomically(MetaFile(meta.Name), System.Text.Encoding.UTF8.GetBytes(JsonCodec.Serialize(new MetaBody(written))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A write that did not happen is reported as such, never as a saved game.
            Debug.LogWarning($"saved game {meta.Name} could not be written: {e.Message}");
            post(() => done(SavedGameStatus.InternalError, null));
            return;
        }

        post(() => done(SavedGameStatus.Success, written));
    }

    private void ResolveConflict(string name, SavedGameConflictPolicy policy)
    {
        // A copy written by "another device" sits beside ours as .remote (its description as .meta.json.remote).
        var remoteData = DataFile(name) + RemoteSuffix;
        var remoteMeta = MetaFile(name) + RemoteSuffix;
        if (!File.Exists(remoteData))
        {
            return;
        }

        bool remoteWins;
        if (policy == SavedGameConflictPolicy.LongestPlaytime)
        {
            var remotePlayed = ReadMetaFile(name, remoteMeta)?.PlayedTime ?? TimeSpan.Zero;
            var localPlayed = File.Exists(DataFile(name)) ? ReadMeta(name)?.PlayedTime ?? TimeSpan.Zero : TimeSpan.MinValue;
            remoteWins = remotePlayed > localPlayed;
        }
        else
        {
            var localTime = File.Exists(DataFile(name)) ? File.GetLastWriteTimeUtc(DataFile(name)) : DateTime.MinValue;
            remoteWins = File.GetLastWriteTimeUtc(remoteData) > localTime;
        }

        if (remoteWins)
        {
            // The winner's description goes with its data, so the played time read back is the winner's.
            File.Move(remoteData, DataFile(name), overwrite: true);
            if (File.Exists(remoteMeta))
            {
                File.Move(remoteMeta, MetaFile(name), overwrite: true);
            }
            else
            {
                File.Delete(MetaFile(name));
            }
        }
        else
        {
            File.Delete(remoteData);
            File.Delete(remoteMeta);
        }
    }

    private SavedGameMetadata? ReadMeta(string name) => ReadMetaFile(name, MetaFile(name));

    private static SavedGameMetadata? ReadMetaFile(string name, string file)
    {
        return File.Exists(file) && JsonCodec.TryDeserialize<MetaBody>(File.ReadAllText(file), out var m) && m is not null
            ? new SavedGameMetadata(name, m.description, TimeSpan.FromSeconds(m.playedSeconds), m.modifiedUtc, false)
            : null;
    }

    private static bool IsSafeName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= 100 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && !name.Contains("..", StringComparison.Ordinal);

    private string DataFile(string name) => Path.Combine(savesFolder, name + ".sav");

    private string MetaFile(string name) => Path.Combine(savesFolder, name + ".meta.json");

    private static void WriteAtomically(string path, byte[] bytes) => AtomicFile.Write(path, bytes);

    private sealed class Progress
    {
        public Dictionary<string, long> scores = [];
        public Dictionary<string, double> achievements = [];
    }

    private sealed class TokenBody
    {
        public string platform = "";
        public string sub = "";
        public string name = "";
        public long iat;
    }

    private sealed class MetaBody
    {
        public MetaBody()
        {
        }

        public MetaBody(SavedGameMetadata m)
        {
            description = m.Description;
            playedSeconds = m.PlayedTime.TotalSeconds;
            modifiedUtc = m.LastModifiedUtc;
        }

        public string description = "";
        public double playedSeconds;
        public DateTime modifiedUtc;
    }
}
