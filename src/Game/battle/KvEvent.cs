using Engine;

namespace Game;

/// <summary>Switches an object on or off when a scene binding (an animation event, a button) calls <see cref="Execute"/>.</summary>
public class KvEvent : Behaviour
{
    public enum EventType
    {
        SetActive = 0,
        SetDeactive = 1,
    }

    public EventType eventType;

    public GameObject? eventObject;

    public void Execute()
    {
        if (eventObject)
        {
            eventObject!.SetActive(eventType == EventType.SetActive);
        }
    }
}
