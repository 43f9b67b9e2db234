using Engine;

namespace Game;

/// <summary>Marks an instance the pool made; remembers when it last came back, in real seconds since start-up.</summary>
public class JxObjectLastAccessTime : Behaviour
{
    public float lastAccessTime = Time.realtimeSinceStartup;
}
