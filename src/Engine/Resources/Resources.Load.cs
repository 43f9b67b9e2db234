using Engine.Graphics;

namespace Engine;

public static partial class Resources
{
    /// <summary>
    /// The resource at <paramref name="path"/>: a template ("Prefab/SCORE_N") for <see cref="GameObject"/>,
    /// a registered <see cref="Sprite"/> or <see cref="SpriteAtlas"/>. Null, with one logged line, when there is none.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (typeof(T) == typeof(GameObject))
        {
            return Templates.Get(path) as T;
        }

        if (typeof(T) == typeof(Sprite) || typeof(T) == typeof(SpriteAtlas))
        {
            var found = Sprites.Find<T>(path);
            if (found is null)
            {
                Debug.LogError($"{typeof(T).Name} not found: {path}");
            }

            return found;
        }

        Debug.LogError($"resource {path}: resources of type {typeof(T).Name} are not supported");
        return null;
    }

    /// <summary>Every resource of the type in <paramref name="folder"/> (the templates of a folder, in registration order).</summary>
    public static T[] LoadAll<T>(string folder)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (typeof(T) == typeof(GameObject))
        {
            return (T[])(object)TemplateSystem.Of(EngineHost.Current).GetAll(folder);
        }

        Debug.LogError($"resources in {folder}: resources of type {typeof(T).Name} are not supported");
        return [];
    }
}
