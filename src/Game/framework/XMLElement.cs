namespace Game;

/// <summary>An element of the XML model; nothing of the game fills it.</summary>
public class XMLElement : IXMLNode
{
    protected string valueString = "";
    protected IXMLNode? parentNode;
    protected List<IXMLNode> childList = [];
    protected List<XMLAttribute> attributeList = [];
}
