namespace Game;

/// <summary>
/// The persistent scene manager. Here: the back-button close stack, an ordered list of close actions
/// whose last entry is the top; every closable popup, panel and dialog pushes its close action when it
/// opens and removes it when it closes. The scene loading, the fades, the touch blocker and the back key
/// live in the other parts of the class.
/// </summary>
public partial class KvSceneManager : JxState<KvSceneManager.Scene>
{
    /// <summary>The application's scenes.</summary>
    public enum Scene
    {
        S0_LOBBY,
        S1_LOAD,
        S2_PLAY,
        END,
    }

    public static KvSceneManager? Static;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>The close stack; two actions are equal when they call the same method on the same object.</summary>
    public List<Action> listCloseFunction = new();

    /// <summary>Pushes the close action unless an equal one is on the stack already.</summary>
    public void RegisterClose(Action inAction)
    {
        if (inAction is not null && !listCloseFunction.Contains(inAction))
        {
            listCloseFunction.Add(inAction);
        }
    }

    /// <summary>Removes the equal close action when it is on the stack.</summary>
    public void UnregisterClose(Action inAction)
    {
        if (inAction is not null)
        {
            listCloseFunction.Remove(inAction);
        }
    }

    public void UnregisterCloseAll() => listCloseFunction.Clear();

    /// <summary>The number of close actions on the stack.</summary>
    public int PopupCount() => listCloseFunction.Count;

    protected override void Awake()
    {
        Static = this;
        AwakeScreens();
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }

        JxEventListener.RemoveListener(this);
    }
}
