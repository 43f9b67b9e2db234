namespace GameServer.Live;

/// <summary>
/// The "platform_ids" query of the friend lookup, read strictly: comma-separated ids, each in at most
/// one pair of single quotes, of 1 to 64 letters, digits and hyphens, at most 100 of them. Empty text
/// is an empty list (the game sends it for a player without friends).
/// </summary>
public static class FriendIds
{
    public const int MostIds = 100;
    public const int LongestId = 64;

    public static bool TryParse(string? text, out List<string> ids)
    {
        ids = [];
        if (string.IsNullOrEmpty(text))
        {
            return true;
        }

        foreach (var part in text.Split(','))
        {
            var id = part.Length >= 2 && part[0] == '\'' && part[^1] == '\'' ? part[1..^1] : part;
            if (id.Length is 0 or > LongestId || !id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') || ids.Count == MostIds)
            {
                ids = [];
                return false;
            }

            ids.Add(id);
        }

        return true;
    }
}
