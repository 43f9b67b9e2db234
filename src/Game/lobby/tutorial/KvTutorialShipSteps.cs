using Engine;

namespace Game;

/// <summary>The ship segment's steps, kept on the segment's root in the management panel for the screens that show one.</summary>
public class KvTutorialShipSteps : Behaviour
{
    public KvTutorial? button;
    public KvTutorial? info;
    public KvTutorial? upgrade;
    public KvTutorial? gems;
    public KvTutorial? gold;
}
