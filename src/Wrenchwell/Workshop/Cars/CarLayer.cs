using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// Marks one layer of a car (chassis, wheels, body...). Every shape drawn by an active object of the layer's
/// subtree is one part; the car is built layer by layer in hierarchy order.
/// </summary>
public sealed class CarLayer : Component
{
    /// <summary>Records and hides every part of the layer, in depth-first hierarchy order.</summary>
    public List<CarPart> InitLayer()
    {
        List<ShapeRenderer> renderers = GetComponentsInChildren<ShapeRenderer>();
        var parts = new List<CarPart>(renderers.Count);
        foreach (ShapeRenderer renderer in renderers)
        {
            var part = new CarPart();
            part.InitPart(renderer.gameObject);
            parts.Add(part);
        }

        return parts;
    }
}
