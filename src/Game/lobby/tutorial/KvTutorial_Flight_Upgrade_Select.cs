using Engine;

namespace Game;

/// <summary>
/// Beside a step on the ship upgrade: chains that step to the gem branch while the parts fall short of the next
/// ship level, to the parts branch otherwise. At the last ship level it hides its object and ends the tutorial.
/// </summary>
public class KvTutorial_Flight_Upgrade_Select : Behaviour
{
    public KvTutorial? tutorialGem;
    public KvTutorial? tutorialParts;

    protected override void OnEnable() => OnShown();

    protected virtual void OnShown()
    {
        if (!FlightCompanion.NextLevel(out bool partsShort))
        {
            FlightCompanion.HideAndEnd(this);
            return;
        }

        if (GetComponent<KvTutorial>() is { } step)
        {
            step.nextTutorial = partsShort ? tutorialGem : tutorialParts;
        }
    }
}
