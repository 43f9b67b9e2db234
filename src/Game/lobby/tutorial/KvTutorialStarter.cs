using Engine;

namespace Game;

/// <summary>
/// Lives inside the management panel: the first time the panel shows while a tutorial runs, it enables the
/// chain's first step. A tutorial that starts again (its grade was never raised) runs the chain again.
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

        if (!started && firstStep)
        {
            started = true;
            firstStep!.gameObject.SetActive(true);
        }
    }
}
