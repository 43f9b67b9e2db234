namespace Engine.Services;

/// <summary>Every platform service stand-in of one running game, wired to the host's main thread.</summary>
public sealed class PlatformServices
{
    /// <summary>The names of the three ad networks.</summary>
    public static readonly IReadOnlyList<string> AdNetworkNames = ["google", "vungle", "quorvel"];

    public PlatformServices(EngineHost host, ServiceSettings settings, IServicePrompt prompt, IClipboard? clipboard = null, Func<string, bool>? launchBrowser = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
        Action<Action> post = host.MainThread.Enqueue;
        // Read at each use: a test may swap the host's clock after the services start.
        DateTime utcNow() => host.Clock.UtcNow;
        Signer = settings.Signer ?? DevTokenSigner.LoadOrCreate(settings.DataFolder);
        Analytics = new AnalyticsLog(settings.DataFolder, utcNow);
        Device = new DeviceServices(settings, prompt, clipboard, launchBrowser);
        var id = Device.DeviceUniqueIdentifier;
        PlayGames = new PlayGamesStandIn(settings, Signer, prompt, post, id, utcNow);
        Facebook = new FacebookStandIn(settings, Signer, Analytics, post, id, utcNow, prompt);
        Apple = new AppleSignInStandIn(Signer, post, id, utcNow, prompt);
        Push = new PushStandIn(settings, post, id);
        host.AddSystem(new PushInboxPoller(Push));
        Store = new StoreStandIn(settings, Signer, prompt, post, utcNow);
        Ads = AdNetworkNames.ToDictionary(n => n, n => new AdNetworkStandIn(n, settings, prompt, post), StringComparer.Ordinal);
        Current = this;
    }

    /// <summary>The services of the running game, or null before start-up.</summary>
    public static PlatformServices? Current { get; set; }

    public ServiceSettings Settings { get; }

    public IServicePrompt Prompt { get; }

    public DevTokenSigner Signer { get; }

    public AnalyticsLog Analytics { get; }

    public DeviceServices Device { get; }

    public PlayGamesStandIn PlayGames { get; }

    public FacebookStandIn Facebook { get; }

    public AppleSignInStandIn Apple { get; }

    public PushStandIn Push { get; }

    public StoreStandIn Store { get; }

    /// <summary>The ad networks by name ("google", "vungle", "quorvel").</summary>
    public IReadOnlyDictionary<string, AdNetworkStandIn> Ads { get; }
}
