/*
 * Flattens two vehicles' box colliders onto the ground plane and looks for a line that separates
 * them; without one, they overlap.
 */
using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Workshop;

/// <summary>Vehicles' box colliders seen from above, to find vehicles that drive or stand through each other.</summary>
internal static class VehicleBoxes
{
    /// <summary>Whether two vehicles' boxes (seen from above) overlap.</summary>
    public static bool Overlap(Transform a, Transform b)
    {
        Vector2[] p = Footprint(a), q = Footprint(b);
        // Both calls are needed: the separating line may run along an edge of only one box.
        return !Apart(p, q) && !Apart(q, p);
    }

    /// <summary>
    /// Corners go around the box in order, so neighbours in the array share an edge, as Apart
    /// requires.
    /// </summary>
    private static Vector2[] Footprint(Transform vehicle)
    {
        BoxCollider box = vehicle.gameObject.GetComponent<BoxCollider>()!;
        return [.. new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) }.Select(c =>
        {
            Vector3 w = vehicle.TransformPoint(box.center + new Vector3(c.Item1 * box.size.X * 0.5f, 0f, c.Item2 * box.size.Z * 0.5f));
            return new Vector2(w.X, w.Z);
        })];
    }

    private static bool Apart(Vector2[] p, Vector2[] q)
    {
        for (int i = 0; i < 4; i++)
        {
            Vector2 edge = p[(i + 1) % 4] - p[i];
            // Not normalised, since both boxes are measured on the same axis.
            var axis = new Vector2(-edge.Y, edge.X);
            (float pLow, float pHigh) = (p.Min(v => Vector2.Dot(v, axis)), p.Max(v => Vector2.Dot(v, axis)));
            (float qLow, float qHigh) = (q.Min(v => Vector2.Dot(v, axis)), q.Max(v => Vector2.Dot(v, axis)));
            // Touching counts as apart: ranges 0 to 2 and 2 to 4 don't overlap.
            if (pHigh <= qLow || qHigh <= pLow)
            {
                return true;
            }
        }

        return false;
    }
}
