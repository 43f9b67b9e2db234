namespace Game;

/// <summary>
/// Promotion and notice settings of the table hub: switches, links and downloaded pictures for the lobby
/// notices, the cross-promotion and the app-link promotion, and the customer-support grants.
/// </summary>
public class KvDataConfig : XMLParserIf
{
    // Pictures are fetched with the system's standard certificate validation (plus our own server's certificate when configured); one client for the process.
    [StaticCache("one HTTP client for the process; it keeps no answers")]
    private static readonly Engine.Net.PictureDownloader Pictures = new(Engine.Net.TrustAnchors.FromConfiguration());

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
