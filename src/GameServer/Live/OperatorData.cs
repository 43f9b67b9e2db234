using System.Text.Json;
using System.Text.RegularExpressions;
using RwSocket;

namespace GameServer.Live;

/// <summary>
/// The operators' data as editable files in the server's data folder ("live/"): live events, hero
/// display settings, the attendance calendar and promotions with their pictures. Files missing there
/// are copied from the defaults shipped with the server; each read takes the file as it is now.
/// </summary>
public sealed partial class OperatorData
{
    public const string EventsFile = "events.json";
    public const string HeroDisplayFile = "hero-display.json";
    public const string AttendanceFile = "attendance.json";
    public const string PromosFile = "promos.json";
    public const string PictureFolder = "promo";

    private readonly string folder;

    public OperatorData(string dataFolder, string defaultsFolder)
    {
        folder = Path.Combine(dataFolder, "live");
        Directory.CreateDirectory(Path.Combine(folder, PictureFolder));
        if (!Directory.Exists(defaultsFolder))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(defaultsFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(defaultsFolder, file));
            if (!File.Exists(target))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }

    public string Folder => folder;

    public AdminEventResponse Events() => Read<AdminEventResponse>(EventsFile) ?? new AdminEventResponse { success = true, events = [] };

    public AdminItemResponse HeroDisplay() => Read<AdminItemResponse>(HeroDisplayFile) ?? new AdminItemResponse { items = [] };

    public AdminAttendResponse Attendance() => Read<AdminAttendResponse>(AttendanceFile) ?? new AdminAttendResponse { success = true, attends = [] };

    /// <summary>The promotions; a picture named without a scheme is one this server serves under <paramref name="baseAddress"/>.</summary>
    public AdminPromoResponse Promos(Uri baseAddress)
    {
        var promos = Read<AdminPromoResponse>(PromosFile) ?? new AdminPromoResponse { promos = [] };
        foreach (var p in promos.promos ?? [])
        {
            if (!string.IsNullOrEmpty(p.app_image_url) && !Uri.IsWellFormedUriString(p.app_image_url, UriKind.Absolute))
            {
                p.app_image_url = new Uri(baseAddress, PictureFolder + "/" + p.app_image_url.TrimStart('/')).ToString();
            }
        }

        return promos;
    }

    /// <summary>A promotion picture's bytes, or null; only plain names of this folder are served.</summary>
    public byte[]? Picture(string name)
    {
        if (!PictureName().IsMatch(name))
        {
            return null;
        }

        var path = Path.Combine(folder, PictureFolder, name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>Whether a live event of this kind runs at the moment (events whose dates do not read are skipped).</summary>
    public bool IsEventOpen(int type, DateTime utc) =>
        (Events().events ?? []).Any(e => e.type == type && LiveClock.ParseKorea(e.start_date) is { } start && LiveClock.ParseKorea(e.end_date) is { } end
            && start <= utc && utc < end);

    private T? Read<T>(string name) where T : class
    {
        var path = Path.Combine(folder, name);
        try
        {
            return File.Exists(path) ? ProtocolJson.Decode<T>(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // A file being edited, or broken: the feature answers as if it had no entries.
            return null;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.png$")]
    private static partial Regex PictureName();
}
