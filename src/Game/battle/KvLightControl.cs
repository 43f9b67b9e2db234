using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>The battle's main light and the real-time shadow option, kept in the preferences.</summary>
public class KvLightControl : Behaviour
{
    public const string PrefKey = "ENABLE_RT_SHADOW";

    public const string EventEnableRTShadow = GameEvents.EVENT_ENABLE_RT_SHADOW;

    public static KvLightControl? Static;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    public Light? lightMain;

    public Renderer[] arrayTiles = [];

    public bool enableRTShadow = true;

    protected override void Awake()
    {
        // Only a stored 1 means on; anything else reads as off.
        enableRTShadow = PlayerPrefs.GetInt(PrefKey, 1) == 1;
        ApplyLight();
        Static = this;
    }

    protected override void Start() => ApplyTiles();

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    /// <summary>Switches real-time shadows; the current value changes nothing and writes nothing.</summary>
    public void EnableRTShadow(bool inEnable)
    {
        if (enableRTShadow == inEnable)
        {
            return;
        }

        PlayerPrefs.SetInt(PrefKey, inEnable ? 1 : 0);
        enableRTShadow = inEnable;
        ApplyLight();
        JxEventListener.Broadcast(EventEnableRTShadow, inEnable);
        ApplyTiles();
    }

    private void ApplyLight()
    {
        if (lightMain)
        {
            lightMain!.shadows = enableRTShadow ? LightShadows.Hard : LightShadows.None;
        }
    }

    private void ApplyTiles()
    {
        foreach (var tile in arrayTiles)
        {
            if (tile)
            {
                tile.receiveShadows = enableRTShadow;
            }
        }
    }
}
