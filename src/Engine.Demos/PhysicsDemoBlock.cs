/*
 * Flashes a block white on contact and lets its own colour return: OnCollisionEnter sets glow to
 * 1, and Update drains it by 3 a second, so a flash lasts a third of a second, mixing the base
 * colour toward white by what is left.
 */
using Engine.Graphics;

namespace Engine.Demo;

/// <summary>A block of the physics demo: lights up when a sphere strikes it and fades back.</summary>
public sealed class PhysicsDemoBlock : Behaviour
{
    private Color baseColor;
    private float glow;

    public int hits { get; private set; }

    protected override void Start() => baseColor = GetComponent<MeshRenderer>()?.material.color ?? Color.white;

    public override void OnCollisionEnter(Collision collision)
    {
        hits++;
        glow = 1f;
    }

    protected override void Update()
    {
        // Stopping at 0 leaves no tint behind, since the frame that reaches 0 has already written
        // the base colour.
        if (glow <= 0f || GetComponent<MeshRenderer>() is not { } r)
        {
            return;
        }

        glow = MathF.Max(0f, glow - (Time.deltaTime * 3f));
        r.material.color = new Color(
            baseColor.r + ((1f - baseColor.r) * glow),
            baseColor.g + ((1f - baseColor.g) * glow),
            baseColor.b + ((1f - baseColor.b) * glow),
            baseColor.a);
    }
}
