namespace RwSocket;

/// <summary>The heroes' display settings (no success flag).</summary>
public class AdminItemResponse
{
    public List<AdminItem>? items;
}
