namespace Engine.Input;

/// <summary>Key names as scripts and string lookups write them.</summary>
public static class KeyNames
{
    /// <summary>The key of a name ("escape", "Escape", "space", "return", "enter", "a", "1", "up"); None when unknown.</summary>
    public static KeyCode Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return KeyCode.None;
        }

        var n = name.Trim();
        switch (n.ToUpperInvariant())
        {
            case "ESC":
            case "BACK":
                return KeyCode.Escape;
            case "ENTER":
                return KeyCode.Return;
            case "UP":
                return KeyCode.UpArrow;
            case "DOWN":
                return KeyCode.DownArrow;
            case "LEFT":
                return KeyCode.LeftArrow;
            case "RIGHT":
                return KeyCode.RightArrow;
        }

        if (n.Length == 1 && char.IsAsciiDigit(n[0]))
        {
            return KeyCode.Alpha0 + (n[0] - '0');
        }

        return Enum.TryParse<KeyCode>(n, ignoreCase: true, out var key) && key != KeyCode.Count ? key : KeyCode.None;
    }
}
