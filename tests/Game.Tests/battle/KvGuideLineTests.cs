/*
 * Checks the aiming guide by running it through host frames and reading back its dots, end marker
 * and aim direction. Guide makes one from a launcher and an arrow transform and switches it on;
 * Aimed builds on that, asks for aiming at an angle and steps one frame before it expects the
 * aiming state. Tests with an obstacle place their box and step the host before they aim, so the
 * guide meets it on its first aiming frame. Expected positions are offsets from the shared Arrow
 * point.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Tests.Shared;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvGuideLineTests : GameStaticsTest
{
    /// <summary>
    /// Off the world origin on purpose: a guide that measured from the origin instead of the arrow
    /// would miss the expected positions.
    /// </summary>
    private static readonly Vector3 Arrow = new(3f, 0f, -5f);

    public KvGuideLineTests() => KnightKit.Battle(host);

    private static KvGuideLine Guide()
    {
        var launcher = new GameObject("launcher");
        var arrow = new GameObject("arrow").transform;
        arrow.position = Arrow;
        var guide = KvGuideLine.Create(launcher.transform, arrow);
        // Create hands the guide back inactive, so each test depends on the activation below.
        Assert.False(guide.gameObject.activeSelf);
        guide.gameObject.SetActive(true);
        return guide;
    }

    private KvGuideLine Aimed(float degrees)
    {
        var guide = Guide();
        guide.Aiming();
        guide.UpdateAimDirection(degrees);
        host.Step(KnightKit.Step);
        Assert.Equal(KvGuideLine.State.AIMMING, guide.GetState());
        return guide;
    }

    /// <summary>
    /// Indexes come out in ascending order, so comparing with [0, 1] also proves that the shown
    /// dots have no gap between them.
    /// </summary>
    private static int[] Shown(KvGuideLine guide) =>
        [.. Enumerable.Range(0, guide.arrayDot.Length).Where(i => guide.arrayDot[i].activeSelf)];

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(90f, 82.5f)]
    [InlineData(-90f, -82.5f)]
    [InlineData(-82.5f, -82.5f)]
    public void The_aim_is_held_within_the_guide_angle(float degrees, float held)
    {
        var guide = Guide();
        guide.UpdateAimDirection(degrees);
        // Zero degrees looks along +Z and positive angles turn towards +X, hence sine for X and
        // cosine for Z. An input of 90 is held at 82.5, giving about (0.991, 0, 0.131).
        var rad = held * MathF.PI / 180f;
        Assert.True(Vector3.Distance(new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)), guide.aimDirection) < 1e-6f);
    }

    [Fact]
    public void Disabled_it_shows_nothing_and_aiming_starts_on_the_next_frame()
    {
        // Aiming is not called here, so these are the values a guide has on activation alone.
        var guide = Guide();
        Assert.Equal(KvGuideLine.State.DISABLE, guide.GetState());
        Assert.Equal(10, guide.arrayDot.Length);
        Assert.Empty(Shown(guide));
        Assert.False(guide.endObject!.activeSelf);
        Assert.Equal(new Vector3(2f), guide.endObject.transform.localScale);
        Assert.Equal(Color.white, guide.arrayDot[0].GetComponent<MeshRenderer>()!.material.color);
        Assert.True(guide.endObject.GetComponent<MeshRenderer>()!.isTransparent);
    }

    [Fact]
    public void An_obstacle_cuts_the_dots_short_and_the_marker_sits_one_radius_off_its_surface()
    {
        // The sphere's sweep meets the block's face 6 ahead after travelling 5.
        KnightKit.Box("enemy", Arrow + new Vector3(0f, 0f, 8f), new Vector3(4f, 4f, 4f));
        host.Step(KnightKit.Step);
        var guide = Aimed(0f);

        // Dots stand 2 apart, at 0 and 2 ahead. The one at 4 is already hidden although the marker
        // sits at 5, so the cut falls before the marker.
        Assert.Equal([0, 1], Shown(guide));
        Assert.Equal(Arrow + new Vector3(0f, 0f, 2f), guide.arrayDot[1].transform.position);
        Assert.True(Vector3.Distance(Arrow + new Vector3(0f, 0f, 5f), guide.endObject!.transform.position) < 1e-3f);
        Assert.True(guide.endObject.activeSelf);
    }

    [Fact]
    public void A_wall_off_to_the_side_is_struck_along_the_slanted_aim()
    {
        // The wall's near face is 10 - 1 = 9 to the side, and one radius less gives the 8 expected
        // below. Its length of 100 along Z makes sure the slanted line meets it.
        KnightKit.Box("wall", Arrow + new Vector3(10f, 0f, 0f), new Vector3(2f, 4f, 100f));
        host.Step(KnightKit.Step);
        // 90 is held at 82.5, so the line travels 8 / sin 82.5, about 8.07, before contact; X at
        // contact is 8 whatever the slant.
        var guide = Aimed(90f);

        var end = guide.endObject!.transform.position;
        Assert.Equal(Arrow.X + 8f, end.X, 3);
        Assert.True(Shown(guide).Length < 10);
    }

    [Fact]
    public void With_nothing_in_reach_every_dot_shows_and_the_marker_sits_at_the_line_end()
    {
        // Same place and size as the enemy box in the obstacle test; only the first argument
        // differs, and with it the box no longer stops the line.
        KnightKit.Box("Default", Arrow + new Vector3(0f, 0f, 8f), new Vector3(4f, 4f, 4f));
        host.Step(KnightKit.Step);
        var guide = Aimed(0f);

        Assert.Equal(10, Shown(guide).Length);
        // The free line is 20 long, so ten dots 2 apart run from 0 to 18 and the marker takes the
        // end.
        Assert.Equal(Arrow + new Vector3(0f, 0f, 20f), guide.endObject!.transform.position);
        Assert.Equal(Arrow + new Vector3(0f, 0f, 18f), guide.arrayDot[9].transform.position);
        Assert.Equal(0.5f, guide.arrayDot[0].transform.localScale.X, 5);
        // Dots shrink along the line: 0.5 across at the arrow, 0.275 at the tenth, while its
        // height is 0.1.
        Assert.Equal(0.5f * 0.55f, guide.arrayDot[9].transform.localScale.X, 5);
        Assert.Equal(0.1f, guide.arrayDot[9].transform.localScale.Y, 5);
    }

    [Fact]
    public void A_dot_passing_the_line_end_starts_again_at_the_arrow()
    {
        var guide = Aimed(0f);
        var frames = 0;
        // The last dot starts at 18, so a distance of 1 or less can only mean it has wrapped.
        while (guide.arrayDistanceDot[9] > 1f)
        {
            host.Step(KnightKit.Step);
            // Turns a dot that never wraps into a failure after 100 frames instead of an endless
            // loop.
            Assert.True(++frames < 100);
        }

        // From 18 at 0.1 a frame it passes 20 about 20 frames on; the overshoot is dropped.
        Assert.InRange(frames, 19, 20);
        Assert.Equal(0f, guide.arrayDistanceDot[9]);
        host.Step(KnightKit.Step);
        // Exact equality holds only if a frame places the dot before moving it on; otherwise it
        // would already stand 0.1 past the arrow.
        Assert.Equal(Arrow, guide.arrayDot[9].transform.position);
        Assert.True(guide.arrayDot[9].activeSelf);
    }
}
