using Engine;

namespace Game;

/// <summary>A full-screen black background shown for exactly one physics step after an advert is done.</summary>
public sealed class CanvasBlackBGMgr : Behaviour
{
    public GameObject? m_objBlackBG;
    public bool AdDone;

    public void EVENT_AD_DONE() => AdDone = true;

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_AD_DONE, this);

    protected override void FixedUpdate()
    {
        var show = AdDone;
        AdDone = false;
        m_objBlackBG?.SetActive(show);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);
}
