namespace Game;

/// <summary>A knight kind with no behaviour of its own.</summary>
public class KvUnitMyFoot : KvUnitMyBase
{
}
