namespace Game;

/// <summary>"Data/string": the text table, keyed by string id, one column per <see cref="KvLanguage"/> name.</summary>
public class KvCSVParserLanguage : JxCSVLoader
{
    public void Load() => Load("Data/string", 0, false);

    /// <summary>Whether the table has a column of that language.</summary>
    public bool HasColumn(KvLanguage language) => dicColumn.ContainsKey(language.ToString());
}
