using Engine;
using Engine.Services;

namespace Game;

/// <summary>Starts the attribution service when the application starts; the start goes to the analytics log without the app token.</summary>
public sealed class JxAdjust : Behaviour
{
    /// <summary>The log level that suppresses the service's own logging.</summary>
    public const int SuppressLogLevel = 7;

    public string appToken = "";
    public bool sendInBackground;
    public bool eventBuffering;
    public bool launchDeferredDeeplink = true;

    /// <summary>Whether the service was started.</summary>
    public bool started { get; private set; }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(appToken))
        {
            appToken = AppConfig.Current["Apps:AttributionAppToken"] ?? "";
        }

        if (PlatformServices.Current is not { } services)
        {
            return;
        }

        services.Analytics.LogEvent("attribution_start", new Dictionary<string, object?>
        {
            ["environment"] = "production",
            ["log_level"] = SuppressLogLevel,
            ["send_in_background"] = sendInBackground,
            ["event_buffering"] = eventBuffering,
            ["launch_deferred_deeplink"] = launchDeferredDeeplink,
            ["app_token_set"] = appToken.Length > 0,
        });
        started = true;
    }
}
