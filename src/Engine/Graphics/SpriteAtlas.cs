namespace Engine.Graphics;

/// <summary>Sprites by name, as one atlas of pictures; until there is art, its sprites are colours.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) => this.name = name ?? "";

    /// <summary>The atlas's name.</summary>
    public string name { get; }

    /// <summary>How many sprites the atlas holds.</summary>
    public int spriteCount => sprites.Count;

    /// <summary>An atlas of stand-in sprites, one per name, each with the colour its name gives.</summary>
    public static SpriteAtlas StandIn(string name, IEnumerable<string> spriteNames)
    {
        ArgumentNullException.ThrowIfNull(spriteNames);
        var atlas = new SpriteAtlas(name);
        foreach (var spriteName in spriteNames)
        {
            atlas.Add(new Sprite(spriteName, StandInColor(spriteName)));
        }

        return atlas;
    }

    /// <summary>A steady, fairly bright colour for a name, so stand-in icons differ from one another.</summary>
    public static Color StandInColor(string spriteName)
    {
        ArgumentNullException.ThrowIfNull(spriteName);
        // FNV-1a: the same name gives the same colour in every run.
        var hash = 2166136261u;
        foreach (var ch in spriteName)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        var hue = hash % 360 / 60f;
        var x = 1f - Math.Abs(hue % 2f - 1f);
        var (r, g, b) = (int)hue switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        const float Low = 0.35f, Span = 0.6f;
        return new Color(Low + (Span * r), Low + (Span * g), Low + (Span * b));
    }

    /// <summary>Adds or replaces a sprite under its name.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprites[sprite.name] = sprite;
    }

    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string spriteName) => spriteName is not null && sprites.TryGetValue(spriteName, out var s) ? s : null;

    /// <summary>Every sprite of the atlas.</summary>
    public Sprite[] GetSprites() => [.. sprites.Values];
}
