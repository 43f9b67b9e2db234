/*
 * Update computes the position afresh from scaled game time, so nothing accumulates and a position
 * set elsewhere is overwritten; a lap takes 2π / speed seconds, about 7.9 at 0.8.
 */
using System.Numerics;

namespace Engine.Demo;

/// <summary>Moves its object round an ellipse over the board, bobbing.</summary>
public sealed class DemoMover : Behaviour
{
    public Vector3 center { get; set; }

    public Vector2 radius { get; set; } = new(6f, 10f);

    public float height { get; set; } = 2.5f;

    public float speed { get; set; } = 0.8f;

    public float phase { get; set; }

    protected override void Update()
    {
        var t = (Time.time * speed) + phase;
        // The height swings 0.3 either way, three times a lap.
        transform.position = center + new Vector3(MathF.Cos(t) * radius.X, height + (MathF.Sin(t * 3f) * 0.3f), MathF.Sin(t) * radius.Y);
    }
}
