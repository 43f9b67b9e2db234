using System.Text;

namespace RwSocket;

/// <summary>A request's query: keys in the order first set, one value a key; its text form is the query string.</summary>
public class HttpQSCollection
{
    private readonly List<string> keys = [];
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);

    public int Count => keys.Count;

    public IReadOnlyList<string> Keys => keys;

    /// <summary>The value of a key, or none; setting a key again replaces its value and keeps its place.</summary>
    public string? this[string key]
    {
        get => values.GetValueOrDefault(key);
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            if (!values.ContainsKey(key))
            {
                keys.Add(key);
            }

            values[key] = value;
        }
    }

    /// <summary>"key=value" pairs joined by "&amp;", each value form-encoded; empty for no keys.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var key in keys)
        {
            if (text.Length > 0)
            {
                text.Append('&');
            }

            text.Append(key).Append('=');
            AppendFormEncoded(text, values[key]);
        }

        return text.ToString();
    }

    // Letters, digits and - _ . ! * ( ) stay; a space is "+"; every other UTF-8 byte is %XX in upper case.
    private static void AppendFormEncoded(StringBuilder text, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '!' or '*' or '(' or ')')
            {
                text.Append(c);
            }
            else if (c == ' ')
            {
                text.Append('+');
            }
            else
            {
                text.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }
}
