/*
 * Turns a car model or a tree of scene objects into Shape records through the two Of methods, then
 * looks for clashing faces with Find. AddFaces puts each shape's flat faces into one list in world
 * coordinates, and Find compares each pair once, leaving the question of shared area to Overlap.
 * An empty result means that no clash was found among the shapes that can be checked.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Content.Models;

/// <summary>
/// Finds z-fighting: two flat faces of different shapes lying in the same plane (closer than 0.009), facing the
/// same way and overlapping. Only faces of axis-aligned boxes, planes and cylinder caps are checked; bottoms
/// resting on the ground are skipped, since the ground hides them.
/// </summary>
internal static class CoplanarFaces
{
    private const float PlaneTolerance = 0.009f;
    /// <summary>
    /// Faces must share more than this in both directions, so parts that merely meet at an edge are
    /// no clash.
    /// </summary>
    private const float OverlapTolerance = 0.002f;

    public readonly record struct Shape(string Name, MeshShape Kind, Vector3 Size, Vector3 Offset, Matrix4x4 World);

    /// <summary>
    /// Plane is the position along Axis. Min and Max hold the extent along the next two axes in
    /// cyclic order, so for y (1), X holds z and Y holds x.
    /// </summary>
    private readonly record struct Face(string Owner, int Axis, int Sign, float Plane, Vector2 Min, Vector2 Max, bool Round);

    public static IEnumerable<Shape> Of(CarModel model) =>
        model.AllParts().Select(p => new Shape(p.name, p.shape, p.size, Vector3.Zero, p.Matrix()));

    public static IEnumerable<Shape> Of(GameObject root) =>
        root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)
            .Select(r => new Shape(Path(r.transform, root.transform), r.shape, r.size, r.offset, r.transform.localToWorldMatrix));

    /// <summary>One line per clash, e.g. "Door left / Rear panel: +y at 1.050".</summary>
    public static List<string> Find(IEnumerable<Shape> shapes)
    {
        var faces = new List<Face>();
        foreach (Shape s in shapes)
        {
            AddFaces(s, faces);
        }

        var clashes = new List<string>();
        for (int i = 0; i < faces.Count; i++)
        {
            for (int j = i + 1; j < faces.Count; j++)
            {
                Face a = faces[i], b = faces[j];
                // All faces of one shape carry the same string instance as Owner, so the reference
                // test skips pairs within a shape without comparing names.
                if (a.Axis == b.Axis && a.Sign == b.Sign && MathF.Abs(a.Plane - b.Plane) < PlaneTolerance && !ReferenceEquals(a.Owner, b.Owner) && Overlap(a, b))
                {
                    clashes.Add($"{a.Owner} / {b.Owner}: {(a.Sign > 0 ? '+' : '-')}{"xyz"[a.Axis]} at {a.Plane:0.000}");
                }
            }
        }

        return clashes;
    }

    private static void AddFaces(Shape s, List<Face> faces)
    {
        // These kinds add no faces, so they never appear in a clash.
        if (s.Kind is MeshShape.Sphere or MeshShape.Cone or MeshShape.Capsule)
        {
            return;
        }

        // Row-vector order: scale to size first, then the offset, then the world placement.
        // Another order would scale or turn the offset wrongly.
        Matrix4x4 m = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset) * s.World;

        // Which world axis each local axis lands on; shapes turned off the axes are not checked.
        int[] axisOf = new int[3];
        // The matrix rows are where the local x, y and z axes end up, stretched by the size.
        Vector3[] local = { new(m.M11, m.M12, m.M13), new(m.M21, m.M22, m.M23), new(m.M31, m.M32, m.M33) };
        for (int k = 0; k < 3; k++)
        {
            int dominant = MaxComponent(local[k]);
            float len = local[k].Length();
            // The limit is a tilt of about 0.8 degrees: cos 1° is 0.99985, so that shape is
            // skipped, while cos 0.5° is 0.99996 and passes. An axis of no length has no direction
            // and is not tested.
            if (len > 1e-6f && MathF.Abs(Component(local[k], dominant)) < len * 0.9999f)
            {
                return;
            }

            axisOf[k] = dominant;
        }

        ModelBounds b = ModelBounds.OfShape(s.Kind, s.Size, s.Offset, s.World);
        // The number of faces stored so far tells apart shapes with equal names: after two boxes
        // with six faces each, the next owner ends in #12.
        string owner = s.Name + "#" + faces.Count;
        void Add(int axis, int sign, bool round)
        {
            // The shape is aligned with the axes by now, so its faces lie on the sides of its
            // world bounds.
            float plane = sign > 0 ? Component(b.max, axis) : Component(b.min, axis);
            // Takes y = 0 as the ground and skips only downward faces within 0.005 of it; a top
            // face at that height is kept.
            if (axis == 1 && sign < 0 && MathF.Abs(plane) < 0.005f)
            {
                return;
            }

            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            faces.Add(new Face(owner, axis, sign, plane, new Vector2(Component(b.min, u), Component(b.min, v)), new Vector2(Component(b.max, u), Component(b.max, v)), round));
        }

        switch (s.Kind)
        {
            case MeshShape.Box:
                // A box has a face at both ends of each world axis however its local axes were
                // swapped, so axisOf is not needed.
                for (int axis = 0; axis < 3; axis++)
                {
                    Add(axis, 1, false);
                    Add(axis, -1, false);
                }

                break;
            case MeshShape.Plane:
                // A plane has one face, on the side its local y axis points to in the world.
                Add(axisOf[1], Math.Sign(Component(local[1], axisOf[1])) >= 0 ? 1 : -1, false);
                break;
            case MeshShape.Cylinder:
                // The caps sit at both ends of local y, which may be any world axis: a cylinder
                // lying along x has caps facing x.
                Add(axisOf[1], 1, true);
                Add(axisOf[1], -1, true);
                break;
        }
    }

    /// <summary>
    /// Expects two faces on the same axis, as Find ensures; otherwise their Min and Max would
    /// measure different directions.
    /// </summary>
    private static bool Overlap(Face a, Face b)
    {
        if (a.Round && b.Round)
        {
            Vector2 ca = (a.Min + a.Max) / 2f, cb = (b.Min + b.Max) / 2f;
            float ra = (a.Max.X - a.Min.X) / 2f, rb = (b.Max.X - b.Min.X) / 2f;
            // Radii 0.3 and 0.2 with centres 0.45 apart overlap, as 0.45 is below 0.498.
            return Vector2.Distance(ca, cb) < ra + rb - OverlapTolerance;
        }

        if (a.Round || b.Round)
        {
            Face disc = a.Round ? a : b, rect = a.Round ? b : a;
            Vector2 c = (disc.Min + disc.Max) / 2f;
            float r = (disc.Max.X - disc.Min.X) / 2f;
            // The rectangle's point closest to the disc's centre; with the centre inside it, the
            // distance is 0. The size checks below drop rectangles too thin to matter.
            Vector2 nearest = Vector2.Clamp(c, rect.Min, rect.Max);
            return Vector2.Distance(c, nearest) < r - OverlapTolerance
                && rect.Max.X - rect.Min.X > OverlapTolerance && rect.Max.Y - rect.Min.Y > OverlapTolerance;
        }

        // The shared length is negative when the faces are apart. Spans 0 to 1 and 0.999 to 2
        // share 0.001, which is under the tolerance.
        float du = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float dv = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return du > OverlapTolerance && dv > OverlapTolerance;
    }

    private static int MaxComponent(Vector3 v)
    {
        Vector3 a = Vector3.Abs(v);
        // On a tie the lower axis wins, so a zero vector gives 0.
        return a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Walks up from the object and stops before the root, then reverses the names. The root's own
    /// renderer therefore gets an empty path.
    /// </summary>
    private static string Path(Transform t, Transform root)
    {
        var names = new List<string>();
        for (Transform? p = t; p is not null && p != root; p = p.parent)
        {
            names.Add(p.name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
