namespace JxAd.Api;

/// <summary>One placement of one network and format; the order of the records is the waterfall order.</summary>
[Serializable]
public sealed class ADPlacementId
{
    public ADPlatform aDPlatform;
    public ADType aDType;
    public string AOSPlacementId = "";
    public string iOSPlacementId = "";
    public bool Use;
}
