using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Engine.Services;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>The system clipboard; the window backend provides the real one.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in memory (headless runs).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string value) => text = value ?? "";
}

/// <summary>Facts and small services of the device: language, model, a stable id, reachability, browser, quit, country, share.</summary>
public sealed class DeviceServices
{
    private readonly ServiceSettings settings;
    private readonly IServicePrompt prompt;
    private readonly Func<string, bool> launchBrowser;
    private string? deviceId;

    /// <param name="launchBrowser">Opens an address in the system browser; the default starts the desktop's opener with the address as its only argument.</param>
    public DeviceServices(ServiceSettings settings, IServicePrompt prompt, IClipboard? clipboard = null, Func<string, bool>? launchBrowser = null)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
        Clipboard = clipboard ?? new MemoryClipboard();
        this.launchBrowser = launchBrowser ?? LaunchSystemBrowser;
    }

    public IClipboard Clipboard { get; set; }

    /// <summary>Set by tests and the debug menu to act as if offline.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>The system language's English name ("Korean", "English").</summary>
    public string SystemLanguage
    {
        get
        {
            var culture = CultureInfo.CurrentUICulture;
            while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture)
            {
                culture = culture.Parent;
            }

            return culture == CultureInfo.InvariantCulture ? "English" : culture.EnglishName;
        }
    }

    public string DeviceModel => $"Desktop {RuntimeInformation.OSArchitecture}";

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string TimeZoneName => TimeZoneInfo.Local.DisplayName;

    /// <summary>An id made once per machine and kept in the services folder.</summary>
    public string DeviceUniqueIdentifier => deviceId ??= ReadOrMakeDeviceId();

    public NetworkReachability InternetReachability =>
        ReachabilityOverride ?? (NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);

    /// <summary>Two-letter country code: the configured one, else the system's region.</summary>
    public string CountryCode
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(settings.CountryCode))
            {
                return settings.CountryCode.Trim().ToUpperInvariant();
            }

            try
            {
                return RegionInfo.CurrentRegion.TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                return "";
            }
        }
    }

    public bool HasStoragePermission => true;

    /// <summary>Storage is always granted on the desktop.</summary>
    public void RequestStoragePermission(Action<bool> granted) => granted?.Invoke(true);

    /// <summary>The platform's spinner; there is none on the desktop.</summary>
    public void StartActivityIndicator()
    {
    }

    public void StopActivityIndicator()
    {
    }

    /// <summary>Opens an http or https address in the system browser; any other scheme is refused.</summary>
    public bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"refused to open address with scheme '{(uri?.Scheme ?? "none")}'");
            return false;
        }

        return launchBrowser(uri.AbsoluteUri);
    }

    /// <summary>Copies the text and tells the player so (the desktop has no share sheet).</summary>
    public void Share(string text)
    {
        Clipboard.SetText(text ?? "");
        prompt.Toast("Copied to the clipboard");
    }

    private string ReadOrMakeDeviceId()
    {
        var file = Path.Combine(settings.DataFolder, "device-id");
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (Guid.TryParse(text, out _))
                {
                    return text;
                }
            }

            Directory.CreateDirectory(settings.DataFolder);
            var id = Guid.NewGuid().ToString("N");
            File.WriteAllText(file, id);
            return id;
        }
        catch (IOException e)
        {
            Debug.LogWarning($"device id could not be kept: {e.Message}");
            return "desktop-" + Environment.MachineName;
        }
    }

    private static bool LaunchSystemBrowser(string url)
    {
        var opener = OperatingSystemName() switch
        {
            "windows" => null,
            "osx" => "open",
            _ => "xdg-open",
        };
        try
        {
            var info = opener is null
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(opener) { UseShellExecute = false, ArgumentList = { url } };
            using var p = Process.Start(info);
            return p is not null || opener is null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Debug.LogWarning($"no browser could be started: {e.Message}");
            return false;
        }
    }

    private static string OperatingSystemName() =>
        System.OperatingSystem.IsWindows() ? "windows" : System.OperatingSystem.IsMacOS() ? "osx" : "linux";
}
