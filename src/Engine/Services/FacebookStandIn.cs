using Engine.Net;

namespace Engine.Services;

/// <summary>A Facebook friend as the friends list gives it.</summary>
public sealed record FacebookFriend(string Id, string Name);

/// <summary>
/// Facebook stand-in: initialisation with a visibility callback, login with permissions giving a signed
/// access token and a profile, a friends list from a local file, log-out, and app and purchase events
/// written to the analytics log. Callbacks arrive on the main thread.
/// </summary>
public sealed class FacebookStandIn
{
    private readonly ServiceSettings settings;
    private readonly DevTokenSigner signer;
    private readonly AnalyticsLog analytics;
    private readonly Action<Action> post;
    private readonly string userId;
    private readonly Func<DateTime> utcNow;
    private readonly IServicePrompt? prompt;
    private readonly string sessionMarker;

    /// <param name="prompt">Where the login dialog is shown; none logs in without asking.</param>
    public FacebookStandIn(ServiceSettings settings, DevTokenSigner signer, AnalyticsLog analytics, Action<Action> post, string deviceId, Func<DateTime>? utcNow = null, IServicePrompt? prompt = null)
    {
        this.prompt = prompt;
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.signer = signer ?? throw new ArgumentNullException(nameof(signer));
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.post = post ?? throw new ArgumentNullException(nameof(post));
        userId = "fb-" + deviceId;
        sessionMarker = Path.Combine(settings.DataFolder, "facebook", "session");
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => AccessToken is not null;

    /// <summary>The signed access token of the session, or null.</summary>
    public string? AccessToken { get; private set; }

    /// <summary>The permissions granted at login.</summary>
    public IReadOnlyList<string> GrantedPermissions { get; private set; } = [];

    /// <summary>Makes the next login fail or be cancelled.</summary>
    public bool FailNextLogin { get; set; }

    /// <summary>
    /// Initialises; a session kept from an earlier run is logged in again (a fresh token, as the SDK's cache
    /// would give). <paramref name="onHideUnity"/> is told when the SDK's own screens cover the game: never here.
    /// </summary>
    public void Init(Action onInitialized, Action<bool>? onHideUnity = null)
    {
        _ = onHideUnity;
        post(() =>
        {
            IsInitialized = true;
            if (AccessToken is null && File.Exists(sessionMarker))
            {
                GrantedPermissions = ["public_profile", "email", "user_friends"];
                AccessToken = NewToken();
            }

            onInitialized?.Invoke();
        });
    }

    /// <summary>Logs in with read permissions after the login dialog; the callback gets true with a token, false when it failed or was cancelled.</summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<bool, string?> done)
    {
        var granted = permissions?.ToList() ?? [];
        var ok = IsInitialized && !FailNextLogin;
        FailNextLogin = false;
        if (!ok || prompt is null)
        {
            post(() => FinishLogin(ok, granted, done));
            return;
        }

        prompt.Confirm("Facebook", $"Log in to Facebook as {settings.PlayerName}?", yes => FinishLogin(yes, granted, done, cancelled: !yes));
    }

    private void FinishLogin(bool ok, List<string> granted, Action<bool, string?> done, bool cancelled = false)
    {
        if (ok)
        {
            GrantedPermissions = granted;
            AccessToken = NewToken();
            KeepSession(true);
            done?.Invoke(true, null);
        }
        else
        {
            done?.Invoke(false, cancelled ? "cancelled" : IsInitialized ? "login failed" : "not initialized");
        }
    }

    private string NewToken() =>
        signer.Sign(JsonCodec.Serialize(new TokenBody { platform = "facebook", sub = userId, iat = new DateTimeOffset(utcNow().Ticks, TimeSpan.Zero).ToUnixTimeSeconds() }));

    // Only that a session exists is kept, never its token.
    private void KeepSession(bool keep) => MarkerFile.Set(sessionMarker, keep, "Facebook session");

    public void LogOut()
    {
        AccessToken = null;
        GrantedPermissions = [];
        KeepSession(false);
    }

    /// <summary>
    /// A Graph read: "/me" answers the profile as JSON (id, name, and email when granted), "/me/friends"
    /// an object whose "data" array holds {"id","name"} per friend.
    /// </summary>
    public void GraphGet(string query, Action<string?, string?> done)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (!IsLoggedIn)
        {
            post(() => done(null, "not logged in"));
            return;
        }

        var question = query.IndexOf('?', StringComparison.Ordinal);
        string json;
        switch ((question < 0 ? query : query[..question]).TrimEnd('/'))
        {
            case "/me":
                var withEmail = GrantedPermissions.Contains("email");
                json = JsonCodec.Serialize(new Profile { id = userId, name = settings.PlayerName, email = withEmail ? $"{settings.PlayerName.ToLowerInvariant()}@example.invalid" : null });
                break;
            case "/me/friends":
                json = JsonCodec.Serialize(new FriendPage { data = [.. GetFriends().Select(f => new Friend { id = f.Id, name = f.Name })] });
                break;
            default:
                post(() => done(null, "unsupported query"));
                return;
        }

        post(() => done(json, null));
    }

    /// <summary>The friends listed in the local file facebook-friends.json (an array of {"id","name"}).</summary>
    public IReadOnlyList<FacebookFriend> GetFriends()
    {
        var file = Path.Combine(settings.DataFolder, "facebook-friends.json");
        if (!IsLoggedIn || !File.Exists(file) || !JsonCodec.TryDeserialize<List<Profile>>(File.ReadAllText(file), out var list) || list is null)
        {
            return [];
        }

        return [.. list.Select(p => new FacebookFriend(p.id, p.name))];
    }

    public void ActivateApp() => analytics.LogEvent("fb_activate_app");

    /// <summary>Purchase events go to the analytics log.</summary>
    public void LogPurchase(decimal amount, string currency, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        var p = new Dictionary<string, object?>(parameters ?? new Dictionary<string, object?>()) { ["amount"] = amount, ["currency"] = currency };
        analytics.LogEvent("fb_purchase", p);
    }

    private sealed class TokenBody
    {
        public string platform = "";
        public string sub = "";
        public long iat;
    }

    private sealed class FriendPage
    {
        public List<Friend> data = [];
    }

    private sealed class Friend
    {
        public string id = "";
        public string name = "";
    }

    private sealed class Profile
    {
        public string id = "";
        public string name = "";
        public string? email;
    }
}
