namespace Game;

/// <summary>A light popup with nothing beyond its base: it closes itself after its time or at a touch.</summary>
public class KvUIPopupTouch : KvUIPopup
{
}
