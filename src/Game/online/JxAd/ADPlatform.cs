namespace JxAd.Api;

/// <summary>The ad networks behind the mediation.</summary>
public enum ADPlatform
{
    QUORVEL = 1,
    GOOGLEAD = 2,
    VUNGLE = 3,
}
