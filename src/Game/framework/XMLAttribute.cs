namespace Game;

/// <summary>An attribute of the XML model.</summary>
public struct XMLAttribute
{
    public const string m_ConstCOMMENTS = "//*";
    public string name;
    public string value;

    public override readonly string ToString() => value;
}
