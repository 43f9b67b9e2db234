using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The magic box's clip player: each clip is a pose over time (lid angle, hop, turn, size) and a
/// cross-fade blends from the pose on screen to the new clip's over the fade time, on game time.
/// </summary>
public sealed class MagicBoxClips : Behaviour
{
    /// <summary>The fade of a plain cross-fade, as the clip player's default.</summary>
    public const float DefaultFade = 0.3f;

    /// <summary>The hinged lid, turned about its x axis.</summary>
    public Transform? lid;

    /// <summary>The clip playing (or fading in).</summary>
    public string clip { get; private set; } = nameof(eBOX_STATE.Idle);

    /// <summary>How many cross-fades were started (the box's state changes show up here).</summary>
    public int fades { get; private set; }

    private Pose from;
    private float clipTime;
    private float fadeTime;
    private float fadeLength;
    private Vector3 restPosition;
    private Vector3 restScale = Vector3.One;
    private Vector3 restAngles;
    private bool placed;

    public void CrossFade(string name, float fade = DefaultFade)
    {
        ArgumentNullException.ThrowIfNull(name);
        from = Current();
        clip = name;
        clipTime = 0f;
        fadeTime = 0f;
        fadeLength = Math.Max(fade, 0f);
        fades++;
    }

    public bool IsPlaying(string name) => clip == name;

    protected override void Start()
    {
        restPosition = transform.localPosition;
        restScale = transform.localScale;
        restAngles = transform.localEulerAngles;
        placed = true;
        from = PoseOf(clip, 0f);
    }

    protected override void Update()
    {
        clipTime += Time.deltaTime;
        fadeTime += Time.deltaTime;
        Apply(Current());
    }

    private Pose Current()
    {
        var target = PoseOf(clip, clipTime);
        return fadeLength <= 0f || fadeTime >= fadeLength ? target : Pose.Lerp(from, target, fadeTime / fadeLength);
    }

    private void Apply(Pose pose)
    {
        if (!placed)
        {
            return;
        }

        transform.localPosition = restPosition + new Vector3(0f, pose.hop, 0f);
        transform.localEulerAngles = restAngles + new Vector3(0f, pose.turn, 0f);
        transform.localScale = restScale * pose.size;
        if (lid is not null)
        {
            lid.localEulerAngles = new Vector3(-pose.lid, 0f, 0f);
        }
    }

    // A hopping box with its lid ajar says "something to take"; a turned box means a run is under way.
    private static Pose PoseOf(string name, float t) => name switch
    {
        nameof(eBOX_STATE.reward) => new Pose(12f + (8f * MathF.Abs(MathF.Sin(t * 4f))), 0.15f * MathF.Abs(MathF.Sin(t * 4f)), 0f, 1f),
        nameof(eBOX_STATE.open) => new Pose(100f * MathF.Min(t / 0.4f, 1f), 0.25f * MathF.Min(t / 0.4f, 1f), 0f, 1f + (0.1f * MathF.Min(t / 0.4f, 1f))),
        nameof(eBOX_STATE.close) => new Pose(100f * MathF.Max(1f - (t / 0.3f), 0f), 0f, 0f, 1f),
        nameof(eBOX_STATE.game_start) => new Pose(0f, 0f, 180f * MathF.Min(t / 0.5f, 1f), 0.85f),
        nameof(eBOX_STATE.game_end) => new Pose(0f, 0f, 180f * MathF.Max(1f - (t / 0.5f), 0f), 1f),
        _ => new Pose(0f, 0f, 6f * MathF.Sin(t * 1.5f), 1f),
    };

    private readonly record struct Pose(float lid, float hop, float turn, float size)
    {
        public static Pose Lerp(Pose a, Pose b, float k) =>
            new(a.lid + ((b.lid - a.lid) * k), a.hop + ((b.hop - a.hop) * k), a.turn + ((b.turn - a.turn) * k), a.size + ((b.size - a.size) * k));
    }
}
