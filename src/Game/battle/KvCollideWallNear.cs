using Engine;

namespace Game;

/// <summary>Marks a wall near the rampart; it has no fields or behaviour.</summary>
public class KvCollideWallNear : Behaviour
{
}
