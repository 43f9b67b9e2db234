using Engine;
using Engine.Services;

namespace Game;

/// <summary>Shows the notices of push messages as the services' toast, until the game's notice manager shows them itself.</summary>
public sealed class PushNoticeToast : Behaviour
{
    public void EVENT_UI_SHOW_MSG_LIST(eNOTI_POSITION position, List<string> messages)
    {
        if (PlatformServices.Current is not { } services || messages is null)
        {
            return;
        }

        foreach (var message in messages)
        {
            services.Prompt.Toast(message);
        }
    }

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_UI_SHOW_MSG_LIST, this);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);
}
