namespace RwSocket;

/// <summary>Body of a portrait change.</summary>
public class UserPortraitAction
{
    public int portrait;
}
