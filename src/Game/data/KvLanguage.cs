namespace Game;

/// <summary>The game's languages, numbered as the platform's language list; each name is a column of "Data/string".</summary>
public enum KvLanguage
{
    Arabic = 1,
    Chinese = 6,
    English = 10,
    French = 14,
    German = 15,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Portuguese = 28,
    Spanish = 34,
    Turkish = 37,
}
