using System.Xml;
using Engine;

namespace Game;

/// <summary>Sample of the XML reader: logs the costs of the "Data/configTest" resource, one by one and item by item.</summary>
public sealed class XMlTest : Behaviour
{
    public string xmlFileName = "configTest";
    public XMLTestParser? scriptParser;

    protected override void Start()
    {
        var text = Resources.LoadText("Data/" + xmlFileName) ?? throw new FileNotFoundException($"no text resource Data/{xmlFileName}");
        Debug.Log(text);
        // Safe reader settings: no DTD, no external entities.
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
        {
            doc.Load(reader);
        }

        foreach (XmlNode cost in doc.GetElementsByTagName("cost"))
        {
            Debug.Log("[one by one] cost : " + cost.InnerText);
        }

        foreach (XmlNode item in doc.SelectNodes("ROOT/TestItem")!)
        {
            Debug.Log("[at once] id :" + Child(item, "id"));
            Debug.Log("[at once] name : " + Child(item, "name"));
            Debug.Log("[at once] cost : " + Child(item, "cost"));
        }
    }

    private static string Child(XmlNode item, string name) =>
        item[name]?.InnerText ?? throw new XmlException($"TestItem without <{name}>");
}
