/*
 * Tests transform hierarchies and the Euler angle conversions of EngineMath. Most tests build
 * small object trees inside a TestHost, set world or local values, and read the other side back
 * without stepping a frame, so derived values must be current at once. Vectors are compared
 * through Near, since rotations leave rounding errors.
 */
using System.Numerics;
using Tests.Shared;

namespace Engine.Tests.Core;

[Tier(TestTier.Host)]
public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ParentChainMapsPointsBothWays()
    {
        using var t = new TestHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        // Scale, rotation and position apply in that order: (0, 0, 1) doubles to (0, 0, 2), turns
        // to (2, 0, 0), and moves by 10 to (12, 0, 0).
        child.localPosition = new Vector3(0, 0, 1);
        // +90 about y turns +z toward +x.
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        Near(Vector3.UnitX, child.forward);
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalPlacement()
    {
        using var t = new TestHost();
        var a = new GameObject("a").transform;
        a.position = new Vector3(5, 0, 0);
        var c = new GameObject("c").transform;
        c.position = new Vector3(1, 1, 1);
        c.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), c.position);
        // Keeping the world position under a parent at x = 5 makes the local x 1 - 5 = -4.
        // Detaching without keeping it then turns that local value into the world position.
        Near(new Vector3(-4, 1, 1), c.localPosition);
        c.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4, 1, 1), c.position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 5)]
    [InlineData(90, 30, 20)]
    [InlineData(270, 10, 40)]
    [InlineData(-90, 120, -35)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EngineMath.FromEuler(x, y, z);
        var back = EngineMath.FromEuler(EngineMath.ToEuler(q));
        // Compares rotations, not angles, because different Euler triples can describe the same
        // rotation, notably at the 90 and 270 degree pitches.
        Assert.True(EngineMath.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var t = new TestHost();
        var tr = new GameObject("cam").transform;
        tr.position = new Vector3(0, 10, -10);
        tr.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), tr.forward);
        Assert.True(tr.up.Y > 0);
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        using var t = new TestHost();
        var p = new GameObject("p").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.SetParent(p);
        b.SetParent(p);
        // Moving a behind b reverses the order in which they were attached.
        a.SetAsLastSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Same(a, p.GetChild(1));
    }
}
