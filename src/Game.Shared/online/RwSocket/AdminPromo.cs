namespace RwSocket;

/// <summary>A cross-promotion entry of the server's promotion list.</summary>
public class AdminPromo
{
    /// <summary>Target system: 0 every system, 2 this client's.</summary>
    public int os_type;
    public string? country;
    public string? app_image_url;
    public string? app_link_url;
}
