using Engine;

namespace Game;

/// <summary>The online manager: signs in and owns the server API layer beside it.</summary>
public partial class KvNetManager : Behaviour
{
    public static KvNetManager? Static;

    public KvServer? m_server;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    protected override void Awake()
    {
        Static = this;
        m_server = GetComponent<KvServer>();
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }
}
