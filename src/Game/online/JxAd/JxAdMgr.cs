using Engine;
using Game;

namespace JxAd.Api;

/// <summary>
/// The one place the game asks for an advert. Screens test <see cref="Static"/> first: without an ad
/// manager in the scene there are no adverts. With no network behind it nothing is ever loaded, so a
/// show calls back false at once, inside the call.
/// </summary>
public class JxAdMgr : Behaviour
{
    public static JxAdMgr? Static;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>Whether an advert of the format is loaded; no side effect.</summary>
    public virtual bool IsReady(ADType adType) => false;

    /// <summary>Shows a loaded advert of the format; the callback (may be none) gets its outcome, false at once when none is loaded.</summary>
    public virtual void Show(ADType adType, Action<bool>? inCallback) => inCallback?.Invoke(false);

    /// <summary>Hides the shown advert of the format (the banner).</summary>
    public virtual void Hide(ADType adType)
    {
    }

    protected override void Awake() => Static = this;

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }
}
