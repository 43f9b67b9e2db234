using Engine;

namespace Game;

/// <summary>A marker the score root may carry; it has no fields or behaviour.</summary>
public class KvUIScoreManager : Behaviour
{
}
