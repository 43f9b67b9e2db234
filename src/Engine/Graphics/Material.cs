namespace Engine.Graphics;

/// <summary>How a renderer looks: a colour and an optional main texture, plus named slots the game sets.</summary>
public class Material : EngineObject
{
    /// <summary>The slot name of the main texture.</summary>
    public const string MainTextureName = "_MainTex";

    /// <summary>The slot name of the main colour.</summary>
    public const string ColorName = "_Color";

    private readonly Dictionary<string, Texture2D?> textures = [];
    private readonly Dictionary<string, Color> colors = [];

    /// <summary>A white material.</summary>
    public Material(string name = "Material")
    {
        this.name = name;
        colors[ColorName] = Color.white;
    }

    /// <summary>A copy of another material.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        textures = new Dictionary<string, Texture2D?>(source.textures);
        colors = new Dictionary<string, Color>(source.colors);
    }

    /// <summary>The main colour (multiplies the texture).</summary>
    public Color color
    {
        get => colors.TryGetValue(ColorName, out var c) ? c : Color.white;
        set => colors[ColorName] = value;
    }

    /// <summary>The main texture, or null for plain colour.</summary>
    public Texture2D? mainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    /// <summary>Sets a named texture slot ("_MainTex" is the one drawn).</summary>
    public void SetTexture(string name, Texture2D? texture) => textures[name] = texture;

    /// <summary>A named texture slot, or null.</summary>
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Sets a named colour ("_Color" is the one drawn).</summary>
    public void SetColor(string name, Color value) => colors[name] = value;

    /// <summary>A named colour, white when unset.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.white;

    /// <summary>True when the slot has been given a value.</summary>
    public bool HasProperty(string name) => textures.ContainsKey(name) || colors.ContainsKey(name);
}
