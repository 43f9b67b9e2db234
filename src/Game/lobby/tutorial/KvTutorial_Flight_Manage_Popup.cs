using Engine;

namespace Game;

/// <summary>
/// Beside a step on the ship popup: one tooltip while the parts fall short of the next ship level, the other
/// once they suffice. At the last ship level it hides its object, and a step sharing the object ends the tutorial.
/// </summary>
public class KvTutorial_Flight_Manage_Popup : Behaviour
{
    public GameObject? toolTip1;
    public GameObject? toolTip2;

    protected override void OnEnable() => OnShown();

    protected virtual void OnShown()
    {
        if (!FlightCompanion.NextLevel(out bool partsShort))
        {
            FlightCompanion.HideAndEnd(this);
            return;
        }

        toolTip1?.SetActive(partsShort);
        toolTip2?.SetActive(!partsShort);
    }
}
