using Engine.Graphics;

namespace Engine;

/// <summary>Sprites and sprite atlases by resource path ("UI/icon_gold"), registered by the game at start.</summary>
public static class Sprites
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a sprite at <paramref name="path"/>.</summary>
    public static void Register(string path, Sprite sprite) => Put(path, sprite);

    /// <summary>Registers a stand-in sprite: the last part of the path as its name, and a colour.</summary>
    public static Sprite Register(string path, Color color)
    {
        var sprite = new Sprite(Templates.Split(path).Name, color);
        Put(path, sprite);
        return sprite;
    }

    /// <summary>Registers (or replaces) an atlas at <paramref name="path"/>.</summary>
    public static void Register(string path, SpriteAtlas atlas) => Put(path, atlas);

    internal static T? Find<T>(string path)
        where T : class
    {
        lock (Gate)
        {
            return Registered.GetValueOrDefault(path) as T;
        }
    }

    private static void Put(string path, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(value);
        lock (Gate)
        {
            Registered[path] = value;
        }
    }
}
