using Engine;
using Engine.Input;

namespace Game;

/// <summary>A light hint that closes itself after a time of real time, or at any key or touch.</summary>
public class KvUITip : Behaviour
{
    public bool autoClose;

    public bool clickClose;

    /// <summary>Seconds of real time before an auto-closing tip closes.</summary>
    public float autoCloseTime = 3f;

    /// <summary>Seconds of real time since the tip opened.</summary>
    public float eplasedTime;

    protected override void OnEnable() => eplasedTime = 0f;

    protected override void Update()
    {
        if (autoClose)
        {
            eplasedTime += Time.unscaledDeltaTime;
            if (autoCloseTime <= eplasedTime)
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
