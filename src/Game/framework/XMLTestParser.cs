namespace Game;

/// <summary>The XML test tool's record; never created.</summary>
public sealed class XMLTestParser : XMLParserIf
{
    public string strXml = "";
}
