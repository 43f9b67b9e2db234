using Engine;
using Engine.Animation;

namespace Game;

/// <summary>The battle screen's knight: runs while a volley flies, idles when every knight is back.</summary>
public class KvUIAnimationKnight : Behaviour
{
    public Animator? animControl;

    /// <summary>The figure that bobs while the knight runs; optional.</summary>
    public Transform? figure;

    public string lastTrigger = "idle";

    private float runTime;

    protected override void Awake() => JxEventListener.AddListener(nameof(EVENT_UI_KNIGHT_ANIMATION), this);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    private void EVENT_UI_KNIGHT_ANIMATION(string trigger)
    {
        lastTrigger = trigger;
        animControl?.SetTrigger(trigger);
    }

    protected override void Update()
    {
        if (figure is null || !figure)
        {
            return;
        }

        runTime = lastTrigger == "run" ? runTime + Time.deltaTime : 0f;
        var bob = lastTrigger == "run" ? MathF.Abs(MathF.Sin(runTime * 14f)) * 14f : 0f;
        figure.localPosition = new System.Numerics.Vector3(0f, bob, 0f);
    }
}
