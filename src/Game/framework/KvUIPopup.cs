using Engine;
using Engine.Input;

namespace Game;

/// <summary>
/// Base of the battle's light popups: they close themselves after a time of real time or at a touch,
/// and the game asks whether any of them is open.
/// </summary>
public class KvUIPopup : Behaviour
{
    /// <summary>The light popups enabled now.</summary>
    public static List<KvUIPopup> listActivae = new();

    [ResetsStatics(nameof(listActivae))]
    internal static void ResetStatics() => listActivae = new();

    public bool autoClose;

    public bool clickClose;

    /// <summary>Seconds of real time before an auto-closing popup closes.</summary>
    public float autoCloseTime = 3f;

    /// <summary>Seconds of real time since the popup was enabled.</summary>
    public float eplasedTime;

    public static bool IsThereAny() => listActivae.Count > 0;

    public static void Register(KvUIPopup popup)
    {
        if (popup is not null && !listActivae.Contains(popup))
        {
            listActivae.Add(popup);
        }
    }

    public static void Unregister(KvUIPopup popup) => listActivae.Remove(popup);

    protected override void OnEnable()
    {
        Register(this);
        eplasedTime = 0f;
    }

    protected override void OnDisable() => Unregister(this);

    protected override void Update()
    {
        if (autoClose)
        {
            eplasedTime += Time.unscaledDeltaTime;
            if (eplasedTime >= autoCloseTime)
            {
                gameObject.SetActive(false);
                return;
            }
        }

        if (clickClose && (Input.anyKey || Input.touchCount > 0))
        {
            gameObject.SetActive(false);
        }
    }
}
