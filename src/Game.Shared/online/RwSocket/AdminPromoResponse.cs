namespace RwSocket;

/// <summary>The server's promotion list (no success flag).</summary>
public class AdminPromoResponse
{
    public List<AdminPromo>? promos;
}
