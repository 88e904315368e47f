using System.Numerics;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.PhysicsTests;

/// <summary>
/// A ray cast for one layer walks that layer's own list: the list must hold exactly the layer's enabled colliders,
/// in the order of the full list, whatever is enabled, disabled or moved to another layer, so the nearest hit
/// (the first of equals) is the one the full walk finds.
/// </summary>
public sealed class LayerListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Each_layer_lists_its_enabled_colliders_in_the_order_of_the_full_list(int seed)
    {
        using var host = new TestHost();
        var random = new System.Random(seed);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 24; i++)
        {
            var go = new GameObject("box" + i) { layer = i % 3 };
            go.transform.position = new Vector3(i * 3f, 0f, 0f);
            boxes.Add(go.AddComponent<BoxCollider>());
        }

        PhysicsWorld world = RuntimeServices.Current.physics;
        for (int step = 0; step < 300; step++)
        {
            BoxCollider box = boxes[random.Next(boxes.Count)];
            switch (random.Next(3))
            {
                case 0:
                    box.enabled = !box.enabled;
                    break;
                case 1:
                    box.gameObject.layer = random.Next(4);
                    break;
                default:
                    box.gameObject.SetActive(!box.gameObject.activeSelf);
                    break;
            }

            for (int layer = 0; layer < 4; layer++)
            {
                Collider[] expected = world.colliders.Where(c => c.gameObject.layer == layer).ToArray();
                Assert.Equal(expected, world.OnLayer(layer)?.ToArray() ?? []);
            }
        }

        // Two equal boxes in line on one layer: the one-layer cast finds the one the full walk finds.
        var a = new GameObject("a") { layer = 5 };
        var b = new GameObject("b") { layer = 5 };
        a.transform.position = b.transform.position = new Vector3(0f, 0f, 10f);
        a.AddComponent<BoxCollider>();
        b.AddComponent<BoxCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out RaycastHit one, 100f, 1 << 5));
        Assert.True(Physics.Raycast(ray, out RaycastHit all, 100f, (1 << 5) | (1 << 30)));
        Assert.Same(all.collider, one.collider);
    }
}
