/*
 * Checks how transforms turn local values into world values and back, through parenting, LookAt
 * and Euler conversion. The fixed cases use positions that can be worked out by hand; the random
 * test changes a small forest thousands of times and compares what the engine returns with Fresh,
 * which recomputes the world matrix and rotation from local values alone. Near is the tolerance
 * check for the fixed cases, while the random test compares exactly.
 */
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

        // Setting a world position solves for the local one: the offset from the parent is (0, 4,
        // 0), the turn about y leaves it unchanged, and dividing by scale 2 gives (0, 2, 0).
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

        // With keep, the local position is recomputed so that the world position stays (5, 1, -3).
        // Without it, the old local numbers stay and are read relative to b, so the object moves
        // in the world.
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
        // The inline data is a direction from the object, not a world point; the object stands
        // away from the origin so that confusing the two would fail.
        var target = new Vector3(x, y, z) + go.transform.position;
        go.transform.LookAt(target);
        Near(Vector3.Normalize(target - go.transform.position), go.transform.forward);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        Vector3 e = new(30, 120, 10);
        Vector3 back = Mathf.ToEuler(Mathf.Euler(e));
        // The tolerance is wider than the default because these are degrees, up to 120, that went
        // through float trigonometry both ways.
        Near(e, back, 1e-2f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        // Allowing this would make a and b each other's ancestor, and a walk up the parents would
        // never reach a root.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    /// <summary>
    /// The cached world values must equal a fresh computation down the parent chain after any mix of moves, turns,
    /// scales and re-parenting anywhere in a tree, read in any order: a stale cache shows up as a mismatch.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cached_world_values_equal_a_fresh_computation_after_random_changes(int seed)
    {
        // A fixed seed makes a failing run repeat exactly.
        var random = new System.Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            // The first node is a root, and so is about one in four of the others. The rest hang
            // under a node made earlier, so the starting forest has no cycles.
            Transform? parent = i == 0 || random.Next(4) == 0 ? null : nodes[random.Next(nodes.Count)];
            nodes.Add(new GameObject("n" + i, parent).transform);
        }

        // Gives values from -2 up to 2. Turns thus span 180 degrees either way, and scales stay
        // between about 0.6 and 1.4, away from zero, so the matrices can be inverted.
        float R() => (float)((random.NextDouble() * 4) - 2);
        for (int step = 0; step < 2000; step++)
        {
            Transform t = nodes[random.Next(nodes.Count)];
            switch (random.Next(7))
            {
                case 0:
                    t.localPosition = new Vector3(R(), R(), R());
                    break;
                case 1:
                    t.localRotation = Mathf.Euler(R() * 90, R() * 90, R() * 90);
                    break;
                case 2:
                    t.localScale = new Vector3(1 + (R() * 0.2f), 1 + (R() * 0.2f), 1 + (R() * 0.2f));
                    break;
                case 3:
                    t.position = new Vector3(R(), R(), R());
                    break;
                case 4:
                    Transform other = nodes[random.Next(nodes.Count)];
                    // Skips a new parent from below t, which SetParent would refuse by throwing.
                    if (!other.IsChildOf(t))
                    {
                        t.SetParent(random.Next(3) == 0 ? null : other, worldPositionStays: random.Next(2) == 0);
                    }

                    break;
                // Covers draws 5 and 6, so only about two steps in seven read a value and changes
                // pile up between reads. Equality is exact, so Fresh has to do the same float
                // operations in the same order as the engine; regrouping its products could fail
                // on rounding alone.
                default:
                    Transform read = nodes[random.Next(nodes.Count)];
                    (Matrix4x4 world, Quaternion rotation) = Fresh(read);
                    Assert.Equal(world, read.localToWorldMatrix);
                    Assert.Equal(rotation, read.rotation);
                    Matrix4x4.Invert(world, out Matrix4x4 inverse);
                    Assert.Equal(inverse, read.worldToLocalMatrix);
                    break;
            }
        }
    }

    private static (Matrix4x4 World, Quaternion Rotation) Fresh(Transform t)
    {
        // System.Numerics matrices act on row vectors, so the leftmost factor applies first:
        // scale, then turn, then move, and after that the parent's matrix.
        Matrix4x4 local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        if (t.parent is null)
        {
            return (local, t.localRotation);
        }

        (Matrix4x4 world, Quaternion rotation) = Fresh(t.parent);
        // Quaternions compose the other way round from the matrices, with the parent on the left.
        // The product is normalised at each level, not just once at the end.
        return (local * world, Quaternion.Normalize(rotation * t.localRotation));
    }
}
