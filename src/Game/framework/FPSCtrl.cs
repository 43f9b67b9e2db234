using Engine;

namespace Game;

/// <summary>Switches off whatever carries it (such as a frame-rate display) from the first frame.</summary>
public sealed class FPSCtrl : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);
}
