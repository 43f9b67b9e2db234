using Engine.Input;

namespace Game;

/// <summary>The device's back key (Escape): the newest close action, else the screen's own answer.</summary>
public partial class KvSceneManager
{
    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            OnBackKey();
        }
    }

    /// <summary>What one release of the back key does, by the game master's state.</summary>
    public void OnBackKey()
    {
        if (protectESC || tutorial || KvGameMaster.Static is not { } master)
        {
            return;
        }

        var top = listCloseFunction.Count > 0 ? listCloseFunction[^1] : null;
        switch (master.m_State)
        {
            case KvGameMaster.State.ON_GAME:
                if (top is not null)
                {
                    top();
                }
                else if (master.pauseRoot)
                {
                    master.pauseRoot!.SetActive(true);
                }

                break;
            case KvGameMaster.State.IDLE:
                if (top is not null)
                {
                    top();
                }
                else
                {
                    JxEventListener.Broadcast(GameEvents.EVENT_UI_EXIT);
                }

                break;
            case KvGameMaster.State.PREFARE:
                top?.Invoke();
                break;
        }
    }
}
