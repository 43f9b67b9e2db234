namespace Game;

/// <summary>
/// Promotion and notice settings of the table hub: switches, links and downloaded pictures for the lobby
/// notices, the cross-promotion and the app-link promotion, and the customer-support grants.
/// </summary>
public class KvDataConfig : XMLParserIf
{
    // Pictures are fetched with the system's standard certificate validation (plus our own server's certificate when
    // configured); one client while that certificate stays the same, a new one when the configuration names another.
    private static Engine.Net.PictureDownloader? sharedPictures;
    private static string? sharedPicturesAnchor;

    [ResetsStatics(nameof(sharedPictures), nameof(sharedPicturesAnchor))]
    internal static void ResetPictures()
    {
        sharedPictures = null;
        sharedPicturesAnchor = null;
    }

    private static Engine.Net.PictureDownloader Pictures
    {
        get
        {
            var anchor = Engine.AppConfig.Current.GetString(Engine.Net.TrustAnchors.Setting, "");
            if (sharedPictures is null || sharedPicturesAnchor != anchor)
            {
                sharedPictures?.Dispose();
                sharedPictures = new Engine.Net.PictureDownloader(Engine.Net.TrustAnchors.FromConfiguration());
                sharedPicturesAnchor = anchor;
            }

            return sharedPictures;
        }
    }

    public bool readDone;
    public bool isActiveGame;
    public string version = "";
    public int versionINT;
    public bool isActivePopup;
    public string popupImageURL = "";
    public string eventTargetURL = "";
    public string eventFbTargetURL = "";
    public bool isActiveCross;
    public string crossImageURL = "";
    public string crossTargetURL = "";
    public string crossImageURL_IOS = "";
    public string crossTargetURL_IOS = "";

    /// <summary>The cross-promotion picture (encoded image bytes), or none.</summary>
    public byte[]? textureCross;

    public bool isActiveMonthlyEvent;
    public bool isActiveNewArrive01;
    public bool isActiveNewArrive02;
    public bool isActiveNewArrive03;
    public bool isActiveAppLink;
    public string appLink = "";
    public string appLinkImageUrl = "";

    /// <summary>The app-link promotion picture (encoded image bytes), or none.</summary>
    public byte[]? textureAppLink;

    /// <summary>Customer-support grants keyed by the player's Play Games user id.</summary>
    public Dictionary<string, CSItem> dictionaryCS = [];

    public KvDataConfig() => isActiveGame = true;

    /// <summary>
    /// The notice switches and links a configuration gives ("Notices:NewArrive01".."03", "Cross", "CrossImage",
    /// "CrossTarget", "EventPage", "EventPageFacebook"); a missing value keeps the field as it is, so a release
    /// configuration without them leaves the new arrivals and the cross promotion off.
    /// </summary>
    public void ApplyNoticeSettings(Engine.AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        isActiveNewArrive01 = config.GetBool("Notices:NewArrive01", isActiveNewArrive01);
        isActiveNewArrive02 = config.GetBool("Notices:NewArrive02", isActiveNewArrive02);
        isActiveNewArrive03 = config.GetBool("Notices:NewArrive03", isActiveNewArrive03);
        isActiveCross = config.GetBool("Notices:Cross", isActiveCross);
        crossImageURL = config["Notices:CrossImage"] ?? crossImageURL;
        crossTargetURL = config["Notices:CrossTarget"] ?? crossTargetURL;
        eventTargetURL = config["Notices:EventPage"] ?? eventTargetURL;
        eventFbTargetURL = config["Notices:EventPageFacebook"] ?? eventFbTargetURL;
    }

    /// <summary>Downloads a picture; a failed request (address, connection, status or certificate) ends the task with its error.</summary>
    /// <summary>A downloader of its own for this hub (a test trusting its own server), else the shared one.</summary>
    public Engine.Net.PictureDownloader? pictures;

    public async Task<byte[]> RequestImage(string imageURL) =>
        await (pictures ?? Pictures).DownloadAsync(new Uri(imageURL, UriKind.Absolute)).ConfigureAwait(true);

    /// <summary>A customer-support grant.</summary>
    public class CSItem
    {
        public string id = "";
        public int seq;
        public int gem_replace;
        public int gem_add;
        public long princess_exp;
        public int princess_level;
        public int wave;
    }
}
