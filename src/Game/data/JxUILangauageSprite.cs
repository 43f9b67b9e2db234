using Engine;

namespace Game;

/// <summary>A marker left on localized pictures; it does nothing.</summary>
public class JxUILangauageSprite : Behaviour
{
}
