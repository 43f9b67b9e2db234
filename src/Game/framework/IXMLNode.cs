namespace Game;

/// <summary>Marker of the XML model's nodes.</summary>
public interface IXMLNode;
