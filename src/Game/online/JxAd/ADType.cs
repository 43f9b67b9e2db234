namespace JxAd.Api;

/// <summary>The ad formats the game asks for.</summary>
public enum ADType
{
    BANNER = 1,
    INTERSTITIAL = 2,
    REWARD = 3,
}
