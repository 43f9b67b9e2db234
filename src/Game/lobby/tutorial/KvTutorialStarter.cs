using Engine;

namespace Game;

/// <summary>
/// Lives inside the management panel: the first time the panel shows while a tutorial runs, it enables the
/// chain's first step once the panel's lists are built (the build unlocks the controls a step may have blocked). A tutorial that starts again (its grade was never raised) runs the chain again.
/// </summary>
public class KvTutorialStarter : Behaviour
{
    public KvTutorial? firstStep;

    private bool started;

    protected override void Update()
    {
        if (!(KvSceneManager.Static?.tutorial ?? false))
        {
            started = false;
            return;
        }

        if (!started && firstStep && !(KvGameMaster.Static?.onArrangeKnightItem ?? false))
        {
            started = true;
            firstStep!.gameObject.SetActive(true);
        }
    }
}
