using System.Globalization;
using System.Text.Json;

namespace Engine.Art;

/// <summary>An icon set as the iconify packages ship it: one JSON file of SVG bodies on a common view box.</summary>
public sealed class IconSet
{
    private readonly Dictionary<string, (string Body, int Width, int Height)> icons = new(StringComparer.Ordinal);

    private IconSet(string name) => Name = name;

    /// <summary>The set's name (its folder).</summary>
    public string Name { get; }

    /// <summary>How many icons the set holds.</summary>
    public int Count => icons.Count;

    /// <summary>The set read from its icons.json.</summary>
    public static IconSet Load(string name, string iconsJsonPath)
    {
        var set = new IconSet(name);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(iconsJsonPath));
        var root = doc.RootElement;
        var width = root.TryGetProperty("width", out var w) ? w.GetInt32() : 16;
        var height = root.TryGetProperty("height", out var h) ? h.GetInt32() : width;
        foreach (var icon in root.GetProperty("icons").EnumerateObject())
        {
            var iw = icon.Value.TryGetProperty("width", out var x) ? x.GetInt32() : width;
            var ih = icon.Value.TryGetProperty("height", out var y) ? y.GetInt32() : height;
            set.icons[icon.Name] = (icon.Value.GetProperty("body").GetString() ?? string.Empty, iw, ih);
        }

        // Aliases name another icon of the set (iconify's "aliases": {name: {"parent": ...}}).
        if (root.TryGetProperty("aliases", out var aliases))
        {
            foreach (var alias in aliases.EnumerateObject())
            {
                if (alias.Value.TryGetProperty("parent", out var parent) && parent.GetString() is { } p && set.icons.TryGetValue(p, out var found))
                {
                    set.icons.TryAdd(alias.Name, found);
                }
            }
        }

        return set;
    }

    /// <summary>True when the set has an icon of that name.</summary>
    public bool Contains(string icon) => icons.ContainsKey(icon);

    /// <summary>The icon as a whole SVG document, or null when the set has no such icon.</summary>
    public string? Svg(string icon, string? currentColor = null)
    {
        if (!icons.TryGetValue(icon, out var i))
        {
            return null;
        }

        var body = currentColor is null ? i.Body : i.Body.Replace("currentColor", currentColor, StringComparison.Ordinal);
        return string.Create(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{i.Width}\" height=\"{i.Height}\" viewBox=\"0 0 {i.Width} {i.Height}\">{body}</svg>");
    }
}
