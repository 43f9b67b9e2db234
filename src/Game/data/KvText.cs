using Engine;

namespace Game;

/// <summary>
/// The text a screen shows for a text table id, in the selected language with "/n" as a line break. Builders
/// call it as they make a label, so a language change shows in the rebuilt scene.
/// </summary>
public static class KvText
{
    // The shipped table in English, for screens built before the game's own tables are read (the loading screen).
    [StaticCache("the shipped text table; the same in every run")]
    private static readonly Lazy<KvCSVParserLanguage> Shipped = new(() =>
    {
        var table = new KvCSVParserLanguage();
        if (Resources.FindFile("Data/string") is not null)
        {
            table.Load();
        }

        return table;
    });

    /// <summary>
    /// The id's text in the selected language; before the game's tables are read, the shipped table's text in
    /// the stored language (English when that is empty); "#id" when the id has none.
    /// </summary>
    public static string Get(int id)
    {
        var text = KvData.Static is { } data && data.dataLanguage.Contains(id) ? data.GetString(id) : ShippedText(id);
        return KvUITextFromTable.LineBreaks(string.IsNullOrEmpty(text) ? "#" + id : text);
    }

    private static string? ShippedText(int id)
    {
        var table = Shipped.Value;
        if (!table.Contains(id))
        {
            return null;
        }

        var language = (KvLanguage)PlayerPrefs.GetInt(KvApplication.KeyLanguage, (int)KvLanguage.English);
        var text = Enum.IsDefined(language) && table.HasColumn(language) ? table.GetDataStr(id, language.ToString()) : null;
        return string.IsNullOrEmpty(text) ? table.GetDataStr(id, nameof(KvLanguage.English)) : text;
    }

    /// <summary>Makes a language the chosen one: stored for the next start and shown by every label built from now on.</summary>
    public static void Choose(KvLanguage language)
    {
        PlayerPrefs.SetInt(KvApplication.KeyLanguage, (int)language);
        PlayerPrefs.Save();
        if (KvData.Static is { } data)
        {
            data.languageSelected = language;
        }
    }

    /// <summary>The id's text with its placeholders filled, so each language orders the words and numbers its own way.</summary>
    public static string Format(int id, params object?[] args) =>
        KvUITextFromTable.LineBreaks(KvData.Format(id, Get(id), args) ?? "#" + id);
}
