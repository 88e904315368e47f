using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// The arithmetic of framing for the floor's orthographic camera: which camera position and size put a set of world
/// points inside a rectangle of the screen, and which part of the screen the interface leaves free.
/// </summary>
public static class CameraFraming
{
    /// <summary>
    /// The camera position (at height <paramref name="height"/>) and orthographic size that show every point of
    /// <paramref name="points"/> inside <paramref name="free"/> (screen pixels, y up) of a
    /// <paramref name="width"/> × <paramref name="height"/>-pixel screen, with <paramref name="margin"/> of the free
    /// rectangle's size kept clear on each side. The points' box goes to the middle of the free rectangle; with
    /// <paramref name="middle"/> given, that world point goes as near the middle as it can with every point still
    /// inside (the room the tighter direction leaves in the other is used to centre it).
    /// </summary>
    public static (Vector3 Position, float Size) Fit(Quaternion rotation, float cameraHeight, IReadOnlyList<Vector3> points, Rect free, int width, int height, float margin = 0.06f, Vector3? middle = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0 || width <= 0 || height <= 0)
        {
            return (new Vector3(0f, cameraHeight, 0f), 1f);
        }

        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (Vector3 p in points)
        {
            float x = Vector3.Dot(p, right);
            float y = Vector3.Dot(p, up);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }

        float freeW = MathF.Max(1f, free.width * (1f - (2f * margin)));
        float freeH = MathF.Max(1f, free.height * (1f - (2f * margin)));

        // Pixels per world unit: the tighter of the two directions decides.
        float pixelsPerUnit = MathF.Min(freeW / MathF.Max(1e-3f, maxX - minX), freeH / MathF.Max(1e-3f, maxY - minY));
        float size = height * 0.5f / pixelsPerUnit;

        // The box's centre (or the wanted middle, as far as the room allows) goes to the free rectangle's centre.
        float midX = (minX + maxX) * 0.5f, midY = (minY + maxY) * 0.5f;
        if (middle is Vector3 m)
        {
            float roomX = MathF.Max(0f, (freeW / pixelsPerUnit) - (maxX - minX)) * 0.5f;
            float roomY = MathF.Max(0f, (freeH / pixelsPerUnit) - (maxY - minY)) * 0.5f;
            midX = Math.Clamp(Vector3.Dot(m, right), midX - roomX, midX + roomX);
            midY = Math.Clamp(Vector3.Dot(m, up), midY - roomY, midY + roomY);
        }

        float cx = midX - ((free.center.X - (width * 0.5f)) / pixelsPerUnit);
        float cy = midY - ((free.center.Y - (height * 0.5f)) / pixelsPerUnit);
        Vector3 onView = (cx * right) + (cy * up);

        // Slide along the view (which changes nothing on an orthographic screen) to the wanted height.
        float t = MathF.Abs(forward.Y) < 1e-4f ? 0f : (cameraHeight - onView.Y) / forward.Y;
        return (onView + (t * forward), size);
    }

    /// <summary>
    /// The largest rectangle of <paramref name="screen"/> that keeps clear of every blocker: each blocker cuts off
    /// the side of it that loses the least (a top bar cuts the top, a bottom panel the bottom, a side column a side).
    /// </summary>
    public static Rect FreeArea(Rect screen, IEnumerable<Rect> blockers)
    {
        ArgumentNullException.ThrowIfNull(blockers);
        Rect free = screen;
        foreach (Rect b in blockers)
        {
            if (b.xMax <= free.xMin || b.xMin >= free.xMax || b.yMax <= free.yMin || b.yMin >= free.yMax)
            {
                continue;
            }

            Rect below = Rect.MinMax(free.xMin, free.yMin, free.xMax, MathF.Max(free.yMin, b.yMin));
            Rect above = Rect.MinMax(free.xMin, MathF.Min(free.yMax, b.yMax), free.xMax, free.yMax);
            Rect left = Rect.MinMax(free.xMin, free.yMin, MathF.Max(free.xMin, b.xMin), free.yMax);
            Rect rightSide = Rect.MinMax(MathF.Min(free.xMax, b.xMax), free.yMin, free.xMax, free.yMax);
            free = Largest(Largest(below, above), Largest(left, rightSide));
        }

        return free;
    }

    private static Rect Largest(Rect a, Rect b) => a.width * a.height >= b.width * b.height ? a : b;
}
