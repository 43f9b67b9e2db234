namespace RwSocket;

/// <summary>Body of the time-box claim.</summary>
public class UserStage
{
    /// <summary>The player's highest wave reached.</summary>
    public uint stage;

    /// <summary>True when the claim follows a watched advert.</summary>
    public bool ad;
}
