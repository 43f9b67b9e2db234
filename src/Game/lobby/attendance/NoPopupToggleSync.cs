using Engine;
using Engine.UI;

namespace Game;

/// <summary>Shows a 24-hour box ticked exactly while its stamp still hides the popup, each time the popup shows.</summary>
public sealed class NoPopupToggleSync : Behaviour
{
    public string key = "";

    protected override void OnEnable()
    {
        if (GetComponent<Toggle>() is { } toggle)
        {
            toggle.SetIsOnWithoutNotify(KvData.HiddenFor24Hours(JxPlayerPrefs.GetDateTimeUtc(key), Clock.UtcNow));
        }
    }
}
