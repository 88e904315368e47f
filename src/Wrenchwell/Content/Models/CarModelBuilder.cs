using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>Turns a <see cref="CarModel"/> into scene objects.</summary>
public static class CarModelBuilder
{
    /// <summary>
    /// Creates one child of <paramref name="parent"/> per layer (named as the layer, in building order) and under it
    /// one object per part, carrying exactly one <see cref="ShapeRenderer"/> and nothing below it, so each
    /// part can be hidden, carried and put back on its own. The part's size lives in the renderer, not in the
    /// object's scale, so a copy scaled down keeps its shape. Returns the part objects in building order, all
    /// active. <paramref name="layerCreated"/>, when given, is called with each new layer object (for the
    /// workshop to mark it).
    /// </summary>
    public static List<GameObject> Build(CarModel model, Transform parent, Action<GameObject, CarLayerData>? layerCreated = null)
    {
        var parts = new List<GameObject>(model.PartCount);
        foreach (CarLayerData layer in model.layers)
        {
            var layerObject = new GameObject(layer.name, parent);
            foreach (CarPartData part in layer.parts)
            {
                ShapeRenderer r = ShapeKit.Add(layerObject.transform, part.name, part.shape, part.position, part.size, part.color, part.euler);
                parts.Add(r.gameObject);
            }

            layerCreated?.Invoke(layerObject, layer);
        }

        return parts;
    }
}
