namespace Game;

/// <summary>Base of the XML-backed records (the data config and the test parser); it carries no parsing of its own.</summary>
public class XMLParserIf
{
    protected const string m_ConstSLASH = "/";
    protected Dictionary<string, XMLElement> m_DircyElementAll = [];
    protected Dictionary<string, XMLElement> m_DircyElementRootLayer = [];
    private readonly XMLElement? m_ElementRoot = null;

    protected XMLElement? ElementRoot => m_ElementRoot;
}
