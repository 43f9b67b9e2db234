using Engine;

namespace Game;

/// <summary>
/// The mission-and-mail window's managers with the always-active object their claims run on: it starts them
/// once the play scene runs. The window's opening and closing, the lobby marks and the all-clear advert's
/// request are the game master's.
/// </summary>
public class MissionMailHandlers : Behaviour
{
    /// <summary>The window and its all-clear popup as the window's builder made them; the game master shows and hides them.</summary>
    public GameObject? canvasDailyMission;
    public GameObject? canvasDailyMissionCompletePopup;
    public DailyMissionMgr? missions;
    public MailMgr? mail;

    private bool initialized;

    /// <summary>Registers the managers and asks for their state; once.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        missions?.Initialize();
        mail?.Initialize();
    }

    // The play scene starts once signed in, so the first requests have an account to go to.
    protected override void Start() => Initialize();

    public bool IsWindowOpen => canvasDailyMission is { activeSelf: true };
}
