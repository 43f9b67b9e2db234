namespace JxAd.Api;

/// <summary>One network's app id, as set on the mediation's scene object; only used records count.</summary>
[Serializable]
public sealed class ADAppId
{
    public ADPlatform aDPlatform;
    public string AOSAppId = "";
    public string iOSAppId = "";
    public bool Use;
}
