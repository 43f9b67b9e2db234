using Engine;

namespace Game;

/// <summary>The quit plug-in: on the desktop it asks the running host to end after the current frame.</summary>
public sealed class AN_QuitHelper
{
    [StaticCache("a stateless plug-in object")]
    private static readonly AN_QuitHelper instance = new();

    private AN_QuitHelper()
    {
    }

    public static AN_QuitHelper Instance => instance;

    /// <summary>Ends the application.</summary>
    public void AN_Exit()
    {
        Debug.Log("AN_QuitHelper.AN_Exit - quitting");
        EngineHost.TryCurrent?.RequestQuit();
    }
}
