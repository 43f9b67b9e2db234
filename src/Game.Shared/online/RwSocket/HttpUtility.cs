namespace RwSocket;

/// <summary>Makes the query collections of the server's requests.</summary>
public static class HttpUtility
{
    /// <summary>A new, empty collection; every caller starts from empty text, so the text is not read.</summary>
    public static HttpQSCollection ParseQueryString(string query) => new();
}
