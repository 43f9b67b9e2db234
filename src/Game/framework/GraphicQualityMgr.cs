using Engine;

namespace Game;

/// <summary>Shows the objects meant only for high shadow quality exactly while the light control's real-time shadow option is 1.</summary>
public sealed class GraphicQualityMgr : Behaviour
{
    /// <summary>The light control's real-time shadow option, or null while there is no light control.</summary>
    public static Func<int?> lightShadowOption = LightControlOption;

    [ResetsStatics(nameof(lightShadowOption))]
    internal static void ResetStatics() => lightShadowOption = LightControlOption;

    /// <summary>The battle light's option: 1 with real-time shadows, 0 without, null while there is no light control.</summary>
    public static int? LightControlOption() => KvLightControl.Static is { } light ? (light.enableRTShadow ? 1 : 0) : null;

    public GameObject?[] m_arrObject_OffWhenLow = [];

    public int iCurGraphicQualitySetting;

    public void EVENT_GRAPHIC_OPTION_CHANGED() => Apply();

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_GRAPHIC_OPTION_CHANGED, this);

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    private void Apply()
    {
        if (lightShadowOption() is not { } option)
        {
            return;
        }

        iCurGraphicQualitySetting = option;
        foreach (var go in m_arrObject_OffWhenLow)
        {
            go?.SetActive(option == 1);
        }
    }
}
