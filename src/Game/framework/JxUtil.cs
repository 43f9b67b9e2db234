using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using RwSocket;

namespace Game;

/// <summary>Static helpers of the in-house library: screen maths on the design resolution, object-tree helpers, comparers, reward kinds, Korea time, a chunked log and the one-shot UI sound.</summary>
public static class JxUtil
{
    public const int DESIGN_WIDTH = 720;
    public const int DESIGN_HEIGHT = 1280;
    private const int LogChunk = 800;
    private static readonly TimeSpan KoreaOffset = TimeSpan.FromHours(9);

    // The server writes its dates in one fixed form; a few close variants are accepted.
    [StaticCache("fixed date formats")]
    private static readonly string[] ServerDateFormats =
    [
        "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd HH:mm:ss.FFFFFFF", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
        "yyyy/MM/dd HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd",
    ];

    private static AudioClip? mLastClip;
    private static float mLastTimestamp;
    private static AudioListener? mListener;
    private static bool mLoaded;
    private static float mGlobalVolume = 1f;

    /// <summary>The device's time zone for Korea-time conversions; tests set another.</summary>
    public static TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>A world point projected by the camera, in design units (origin bottom left), z = 0.</summary>
    public static Vector3 GetScreenFromWorld(Vector3 world, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var (rx, ry) = Ratio();
        var s = camera.WorldToScreenPoint(world);
        return new Vector3(s.X / rx, s.Y / ry, 0f);
    }

    /// <summary>The world point under a design point at depth z in front of the camera.</summary>
    public static Vector3 GetWorldFromScreen(Vector3 design, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var (rx, ry) = Ratio();
        return camera.ScreenToWorldPoint(new Vector3(rx * design.X, ry * design.Y, design.Z));
    }

    /// <summary>Where the camera's ray through a world point's screen image meets the canvas plane.</summary>
    public static Vector3 CameraRayIntersectFromWorld(Camera camera, Transform root, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var s = camera.WorldToScreenPoint(world);
        return IntersectCanvasPlane(camera, camera, root, s);
    }

    /// <summary>Where the main camera's ray through a screen pixel meets the plane of the canvas facing the given camera.</summary>
    public static Vector3 CameraRayIntersectFromScreen(Camera camera, Transform root, Vector3 screen)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return IntersectCanvasPlane(camera, Camera.main ?? camera, root, screen);
    }

    private static Vector3 IntersectCanvasPlane(Camera planeCamera, Camera rayCamera, Transform root, Vector3 screen)
    {
        ArgumentNullException.ThrowIfNull(root);
        var normal = -planeCamera.transform.forward;
        var ray = rayCamera.ScreenPointToRay(screen);
        var denom = Vector3.Dot(normal, ray.direction);
        // Parallel ray: distance stays 0, as the plane cast reports.
        var distance = MathF.Abs(denom) < 1e-6f ? 0f : Vector3.Dot(root.position - ray.origin, normal) / denom;
        return ray.GetPoint(distance);
    }

    private static (float X, float Y) Ratio() => (Screen.width / (float)DESIGN_WIDTH, Screen.height / (float)DESIGN_HEIGHT);

    /// <summary>Sets the layer of an object and of every descendant, parent first.</summary>
    public static void SetLayerReculsively(GameObject obj, int layer)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.layer = layer;
        for (var i = 0; i < obj.transform.childCount; i++)
        {
            SetLayerReculsively(obj.transform.GetChild(i).gameObject, layer);
        }
    }

    /// <summary>Activates or deactivates each object that still exists.</summary>
    public static void ActivateGameObject(GameObject?[] objects, bool active)
    {
        ArgumentNullException.ThrowIfNull(objects);
        foreach (var o in objects)
        {
            if (o)
            {
                o!.SetActive(active);
            }
        }
    }

    /// <summary>Activates or deactivates the object of each component that still exists.</summary>
    public static void ActivateGameObject(Component?[] components, bool active)
    {
        ArgumentNullException.ThrowIfNull(components);
        foreach (var c in components)
        {
            if (c)
            {
                c!.gameObject.SetActive(active);
            }
        }
    }

    /// <summary>Destroys the object if it still exists.</summary>
    public static void DestroyObject(GameObject? obj)
    {
        if (obj)
        {
            EngineObject.Destroy(obj);
        }
    }

    /// <summary>Ascending comparison.</summary>
    public static int CompareTo(int Left, int Right) => Left == Right ? 0 : Left < Right ? -1 : 1;

    /// <summary>Descending comparison.</summary>
    public static int CompareToReverse(int Left, int Right) => Left == Right ? 0 : Left < Right ? 1 : -1;

    /// <summary>The reward kind shown for a server item kind.</summary>
    public static eREWARD_TYPE GetRewardTypeFromItemType(ItemType itemType, int iItemID) => itemType switch
    {
        ItemType.GOLD => eREWARD_TYPE.GOLD,
        ItemType.GEM => eREWARD_TYPE.GEM,
        ItemType.PARTS => eREWARD_TYPE.PARTS,
        ItemType.BULLET => eREWARD_TYPE.BULLET,
        ItemType.WEAPON => eREWARD_TYPE.WEAPON,
        ItemType.SPECIAL => eREWARD_TYPE.SPECIAL,
        ItemType.COUPON => iItemID == 1 ? eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL : eREWARD_TYPE.UPGRADE_COUPON_HERO,
        _ => eREWARD_TYPE.UNKNOWN,
    };

    /// <summary>Korea time (UTC+9) to the device's local time; a time of unspecified kind is Korea wall-clock time.</summary>
    public static DateTime GetLocalTimeFromKoreanTime(DateTime korea)
    {
        var utc = DateTime.SpecifyKind(korea.Kind == DateTimeKind.Local ? korea.ToUniversalTime() : korea, DateTimeKind.Utc) - KoreaOffset;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, LocalZone), DateTimeKind.Local);
    }

    /// <summary>A server date text (Korea time, the server's fixed form, invariant culture) to local time; a text that is no date throws <see cref="FormatException"/>.</summary>
    public static DateTime GetLocalTimeFromKoreanTime(string korea)
    {
        ArgumentNullException.ThrowIfNull(korea);
        var text = korea.Trim();
        // A text with a zone keeps its moment (as UTC); one without stays unspecified, whatever the machine's zone.
        if (!DateTime.TryParseExact(text, ServerDateFormats, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal, out var parsed)
            && !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal, out parsed))
        {
            throw new FormatException($"'{korea}' is not a server date");
        }

        return GetLocalTimeFromKoreanTime(parsed);
    }

    /// <summary>The first whole number in the operating system's description, 0 if none.</summary>
    public static int GetIosVersionFirstNumber() => FirstNumberOf(System.Runtime.InteropServices.RuntimeInformation.OSDescription);

    internal static int FirstNumberOf(string description)
    {
        foreach (var piece in (description ?? "").Split(' '))
        {
            LogMgr.Instance.Log("os piece : " + piece);
            foreach (var part in piece.Split('.'))
            {
                if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                {
                    return n;
                }

                LogMgr.Instance.Log("os part is not a number : " + part);
            }
        }

        return 0;
    }

    /// <summary>Writes a long diagnostic text to the logging facade in pieces of at most 800 characters.</summary>
    public static void AndroidDebugLog(string? msg)
    {
        var log = LogMgr.Instance;
        log.Log("AndroidDebugLog Start");
        if (string.IsNullOrEmpty(msg))
        {
            log.Log("AndroidDebugLog msg IsNullOrEmpty");
            return;
        }

        var rest = msg;
        while (true)
        {
            if (rest.Length > LogChunk)
            {
                log.Log("msg : ==========>>" + rest[..LogChunk] + "<<==========");
                rest = rest[LogChunk..];
            }
            else
            {
                log.Log(" msg : ==========>>" + rest + "<<==========");
                break;
            }
        }

        log.Log("AndroidDebugLog End");
    }

    /// <summary>The volume factor of the one-shot UI sound ("Sound" preference), read once.</summary>
    public static float soundVolume
    {
        get
        {
            if (!mLoaded)
            {
                mLoaded = true;
                mGlobalVolume = PlayerPrefs.GetFloat("Sound", 1f);
            }

            return mGlobalVolume;
        }
    }

    /// <summary>Plays a UI clip once on the listener's source; the same clip within 0.1 s of real time plays once.</summary>
    public static AudioSource? PlaySound(AudioClip? clip, float volume, float pitch)
    {
        var now = Time.realtimeSinceStartup;
        if (clip is not null && ReferenceEquals(clip, mLastClip) && now < mLastTimestamp + 0.1f)
        {
            return null;
        }

        mLastClip = clip;
        mLastTimestamp = now;
        var factor = soundVolume;
        if (clip is null || factor * volume <= 0.01f)
        {
            return null;
        }

        if (!mListener || !mListener!.isActiveAndEnabled)
        {
            mListener = EngineObject.FindObjectsOfType<AudioListener>().FirstOrDefault(l => l.isActiveAndEnabled);
            if (mListener is null)
            {
                var cam = Camera.main ?? EngineObject.FindObjectOfType<Camera>();
                if (cam is not null)
                {
                    mListener = cam.gameObject.AddComponent<AudioListener>();
                }
            }
        }

        if (!mListener || !mListener!.isActiveAndEnabled)
        {
            return null;
        }

        var source = mListener.GetComponent<AudioSource>();
        if (source is null)
        {
            source = mListener.gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
        }

        source.priority = 50;
        source.pitch = pitch;
        source.PlayOneShot(clip, factor * volume);
        return source;
    }

    /// <summary>Forgets the one-shot player's state (tests, back to the title).</summary>
    [ResetsStatics(nameof(mLastClip), nameof(mLastTimestamp), nameof(mListener), nameof(mLoaded), nameof(mGlobalVolume), nameof(LocalZone))]
    internal static void ResetStatics()
    {
        LocalZone = TimeZoneInfo.Local;
        mLastClip = null;
        mLastTimestamp = 0f;
        mListener = null;
        mLoaded = false;
        mGlobalVolume = 1f;
    }
}
