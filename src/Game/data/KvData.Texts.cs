using System.Globalization;
using Engine;

namespace Game;

/// <summary>Texts by string id in the selected language.</summary>
public partial class KvData
{
    private readonly HashSet<(KvLanguage, int)> reportedFallbacks = [];

    /// <summary>
    /// The text of the id in the selected language's column, as stored ("/n" kept). Nothing when the
    /// row or the language's column is missing. An empty cell shows the English text instead, with one
    /// logged line per language and id, so an untranslated text is never blank.
    /// </summary>
    public string? GetString(int id)
    {
        var table = dataLanguage;
        if (!table.Contains(id) || !table.HasColumn(languageSelected))
        {
            return null;
        }

        var text = table.GetDataStr(id, languageSelected.ToString());
        if (!string.IsNullOrEmpty(text) || languageSelected == KvLanguage.English)
        {
            return text;
        }

        var english = table.GetDataStr(id, nameof(KvLanguage.English));
        if (string.IsNullOrEmpty(english))
        {
            return text;
        }

        if (reportedFallbacks.Add((languageSelected, id)))
        {
            Debug.LogWarning($"KvData.GetString - string {id} has no {languageSelected} text; the English text is shown");
        }

        return english;
    }

    /// <summary>The text formatted with one argument ("{0}"); nothing when the text is missing.</summary>
    public string? GetString(int id, object? arg) => Format(id, GetString(id), [arg]);

    /// <summary>The text formatted with an argument array; nothing when the text is missing.</summary>
    public string? GetString(int id, object?[] args) => Format(id, GetString(id), args);

    /// <summary>
    /// Composite formatting in the invariant culture. A table text whose placeholders do not fit the
    /// arguments is shown unformatted with one logged line, not thrown at the screen that asked.
    /// </summary>
    internal static string? Format(int id, string? text, object?[]? args)
    {
        if (text is null)
        {
            return null;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args ?? []);
        }
        catch (FormatException)
        {
            Debug.LogError($"KvData.GetString - string {id} \"{text}\" does not fit {args?.Length ?? 0} argument(s); shown unformatted");
            return text;
        }
    }
}
