using System.Numerics;
using Engine;

namespace Game;

/// <summary>A meteor's look: the ball falls from the sky to its landing point with a fire trail, then bursts.</summary>
public class KvSpellMeteorFall : Behaviour
{
    /// <summary>Where the ball starts and lands, relative to the meteor.</summary>
    public Vector3 from = new(-12f, 45f, 48f);
    public Vector3 to = new(0f, 2f, 20f);

    /// <summary>Seconds of the fall; the main meteor lands when its damage comes.</summary>
    public float fallSeconds = 1.5f;

    public Transform? ball;

    /// <summary>Trail pieces, nearest the ball first; each follows the ball a little later.</summary>
    public Transform[] trail = [];

    public const float TrailLag = 0.045f;

    private float t;
    private bool landed;

    protected override void OnEnable()
    {
        t = 0f;
        landed = false;
        Place();
    }

    protected override void Update()
    {
        if (landed)
        {
            return;
        }

        t += Time.deltaTime;
        Place();
        if (t >= fallSeconds)
        {
            landed = true;
            KvFxControl.PlayOnce("CFXM_Explosion", transform.TransformPoint(to), 1f);
            ball?.gameObject.SetActive(false);
        }
    }

    private void Place()
    {
        if (ball is not null && ball)
        {
            ball.localPosition = At(t);
        }

        for (var i = 0; i < trail.Length; i++)
        {
            trail[i].localPosition = At(t - (TrailLag * (i + 1)));
        }
    }

    // Accelerating, as a falling body does.
    private Vector3 At(float time)
    {
        var x = Math.Clamp(time / fallSeconds, 0f, 1f);
        return Vector3.Lerp(from, to, x * x);
    }
}
