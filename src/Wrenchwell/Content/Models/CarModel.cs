using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>
/// One car design as plain data: layers in building order, each a list of parts. Positions are in the car's
/// space (origin on the ground under the middle of the car, +z the front, +x the right side).
/// </summary>
public sealed class CarModel
{
    public string name;
    public List<CarLayerData> layers;

    public CarModel(string name, List<CarLayerData>? layers = null)
    {
        this.name = name;
        this.layers = layers ?? new List<CarLayerData>();
    }

    /// <summary>Number of parts over all layers.</summary>
    public int PartCount
    {
        get
        {
            int n = 0;
            foreach (CarLayerData layer in layers)
            {
                n += layer.parts.Count;
            }

            return n;
        }
    }

    /// <summary>Every part in building order (layer by layer).</summary>
    public IEnumerable<CarPartData> AllParts()
    {
        foreach (CarLayerData layer in layers)
        {
            foreach (CarPartData part in layer.parts)
            {
                yield return part;
            }
        }
    }

    /// <summary>Box around every part in the car's space; its length (z) is the car's length on the road.</summary>
    public ModelBounds Bounds()
    {
        ModelBounds b = ModelBounds.Empty;
        foreach (CarPartData part in AllParts())
        {
            b = b.Encapsulate(ModelBounds.OfShape(part.shape, part.size, Vector3.Zero, part.Matrix()));
        }

        return b;
    }
}

/// <summary>One building step of a car (chassis, wheels, body...): its parts appear in list order.</summary>
public sealed class CarLayerData
{
    public string name;
    public List<CarPartData> parts;

    public CarLayerData(string name, List<CarPartData>? parts = null)
    {
        this.name = name;
        this.parts = parts ?? new List<CarPartData>();
    }
}

/// <summary>One part: a primitive at a place of the car, turned by Euler degrees, of a size and colour.</summary>
public sealed class CarPartData
{
    public string name;
    public MeshShape shape;
    public Vector3 position;

    /// <summary>Rotation in degrees, applied z, then x, then y (the engine's order).</summary>
    public Vector3 euler;

    /// <summary>Size of the unit primitive (a box of this size, a cylinder of diameter x/z and height y).</summary>
    public Vector3 size;
    public Color color;

    public CarPartData(string name, MeshShape shape, Vector3 position, Vector3 euler, Vector3 size, Color color)
    {
        this.name = name;
        this.shape = shape;
        this.position = position;
        this.euler = euler;
        this.size = size;
        this.color = color;
    }

    /// <summary>Placement of the part in the car's space (row-vector convention, as the engine).</summary>
    public Matrix4x4 Matrix() => Matrix4x4.CreateFromQuaternion(Mathf.Euler(euler)) * Matrix4x4.CreateTranslation(position);
}
