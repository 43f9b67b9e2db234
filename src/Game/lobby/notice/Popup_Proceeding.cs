using Engine;

namespace Game;

/// <summary>Marks the busy popup's template; the popup framework opens and closes it per request case.</summary>
public class Popup_Proceeding : Behaviour
{
}
