namespace Engine.Services;

/// <summary>Kinds of advert.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>
/// One ad network's stand-in: load, loaded, show and hide per placement. An interstitial or rewarded
/// advert plays as a full-screen countdown; the reward is paid only when the countdown runs to its end.
/// Every callback arrives on the main thread. Settings can make the network fail to load or to show.
/// </summary>
public sealed class AdNetworkStandIn
{
    private readonly ServiceSettings settings;
    private readonly IServicePrompt prompt;
    private readonly Action<Action> post;
    private readonly Dictionary<string, AdFormat> loaded = new(StringComparer.Ordinal);

    public AdNetworkStandIn(string networkName, ServiceSettings settings, IServicePrompt prompt, Action<Action> post)
    {
        ArgumentException.ThrowIfNullOrEmpty(networkName);
        Name = networkName;
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
        this.post = post ?? throw new ArgumentNullException(nameof(post));
    }

    public string Name { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The banner placement on screen, or null.</summary>
    public string? VisibleBanner { get; private set; }

    public event Action<string>? Loaded;

    public event Action<string, string>? LoadFailed;

    public event Action<string>? Opened;

    public event Action<string>? Closed;

    /// <summary>An interstitial or rewarded advert ended: true when it ran to its end, false when skipped or closed early (raised before <see cref="Closed"/>).</summary>
    public event Action<string, bool>? Finished;

    public event Action<string>? Rewarded;

    public event Action<string, string>? ShowFailed;

    private bool FailsLoading => settings.FailingAdLoads.Contains(Name, StringComparer.OrdinalIgnoreCase);

    private bool FailsShowing => settings.FailingAdShows.Contains(Name, StringComparer.OrdinalIgnoreCase);

    public void Initialize(Action<bool> done) => post(() =>
    {
        IsInitialized = true;
        done?.Invoke(true);
    });

    /// <summary>Loads an advert for a placement; the outcome comes as <see cref="Loaded"/> or <see cref="LoadFailed"/>.</summary>
    public void Load(string placementId, AdFormat format)
    {
        ArgumentException.ThrowIfNullOrEmpty(placementId);
        var fail = !IsInitialized ? "not initialized" : FailsLoading ? "no fill" : null;
        post(() =>
        {
            if (fail is not null)
            {
                LoadFailed?.Invoke(placementId, fail);
                return;
            }

            loaded[placementId] = format;
            Loaded?.Invoke(placementId);
        });
    }

    public bool IsLoaded(string placementId) => loaded.ContainsKey(placementId);

    /// <summary>Shows a loaded advert; a banner stays until hidden, the others play their countdown.</summary>
    public void Show(string placementId)
    {
        if (!loaded.TryGetValue(placementId, out var format))
        {
            post(() => ShowFailed?.Invoke(placementId, "not loaded"));
            return;
        }

        if (FailsShowing)
        {
            post(() => ShowFailed?.Invoke(placementId, "show failed"));
            return;
        }

        if (format == AdFormat.Banner)
        {
            VisibleBanner = placementId;
            post(() => Opened?.Invoke(placementId));
            return;
        }

        loaded.Remove(placementId);
        post(() => Opened?.Invoke(placementId));
        var title = format == AdFormat.Rewarded ? $"{Name} rewarded advert" : $"{Name} advert";
        prompt.Countdown(title, settings.AdvertSeconds, skippable: format == AdFormat.Interstitial, completed =>
        {
            if (format == AdFormat.Rewarded && completed)
            {
                Rewarded?.Invoke(placementId);
            }

            Finished?.Invoke(placementId, completed);
            Closed?.Invoke(placementId);
        });
    }

    public void HideBanner() => VisibleBanner = null;
}
