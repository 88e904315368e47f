using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_the_parent_chain()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Mathf.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);

        // +z turned 90° about y points along +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(Vector3.UnitX, child.transform.forward);

        child.transform.position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.transform.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_placement_only_when_asked(bool keep)
    {
        var a = new GameObject("a");
        a.transform.position = new Vector3(5, 1, -3);
        var b = new GameObject("b");
        b.transform.position = new Vector3(1, 1, 1);
        b.transform.rotation = Mathf.Euler(0, 45, 0);

        a.transform.SetParent(b.transform, keep);
        if (keep)
        {
            Near(new Vector3(5, 1, -3), a.transform.position);
        }
        else
        {
            Near(new Vector3(5, 1, -3), a.transform.localPosition);
        }
    }

    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(5, 0, 0)]
    [InlineData(-3, 0, -3)]
    [InlineData(1, 4, 2)]
    public void LookAt_points_forward_at_the_target(float x, float y, float z)
    {
        var go = new GameObject("g");
        go.transform.position = new Vector3(1, 0, 1);
        var target = new Vector3(x, y, z) + go.transform.position;
        go.transform.LookAt(target);
        Near(Vector3.Normalize(target - go.transform.position), go.transform.forward);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        Vector3 e = new(30, 120, 10);
        Vector3 back = Mathf.ToEuler(Mathf.Euler(e));
        Near(e, back, 1e-2f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}
