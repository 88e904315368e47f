using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>Writes a car design layer by layer; left/right pairs are mirrored so a design states each side once.</summary>
internal sealed class CarSketch
{
    private readonly CarModel _model;
    private CarLayerData? _layer;

    public CarSketch(string name) => _model = new CarModel(name);

    public CarSketch Layer(string name)
    {
        _layer = new CarLayerData(name);
        _model.layers.Add(_layer);
        return this;
    }

    public CarSketch Part(string name, MeshShape shape, Vector3 position, Vector3 size, Color color, Vector3 euler = default)
    {
        CarLayerData layer = _layer ?? throw new InvalidOperationException("Start a layer before adding parts.");
        layer.parts.Add(new CarPartData(name, shape, position, euler, size, color));
        return this;
    }

    public CarSketch Box(string name, Vector3 position, Vector3 size, Color color, Vector3 euler = default) =>
        Part(name, MeshShape.Box, position, size, color, euler);

    /// <summary>
    /// A left and a right part: <paramref name="position"/> and <paramref name="euler"/> describe the right one
    /// (+x); the left one is its mirror image (x negated, turns about y and z reversed). Left comes first.
    /// </summary>
    public CarSketch Pair(string name, MeshShape shape, Vector3 position, Vector3 size, Color color, Vector3 euler = default)
    {
        var right = new Vector3(MathF.Abs(position.X), position.Y, position.Z);
        var left = new Vector3(-right.X, right.Y, right.Z);
        Part(name + " left", shape, left, size, color, new Vector3(euler.X, -euler.Y, -euler.Z));
        return Part(name + " right", shape, right, size, color, euler);
    }

    public CarSketch BoxPair(string name, Vector3 position, Vector3 size, Color color, Vector3 euler = default) =>
        Pair(name, MeshShape.Box, position, size, color, euler);

    /// <summary>A pair of tyres on one axle, <paramref name="track"/> from the middle, standing on the ground.</summary>
    public CarSketch Wheels(string axle, float track, float z, float diameter, float width)
    {
        var turn = new Vector3(0f, 0f, 90f);
        return Pair(axle + " tyre", MeshShape.Cylinder, new Vector3(track, diameter / 2f, z), new Vector3(diameter, width, diameter), Palette.Tyre, turn);
    }

    /// <summary>Hubcaps for a wheel pair built by <see cref="Wheels"/>, standing 0.01 proud of the tyre.</summary>
    public CarSketch Hubcaps(string axle, float track, float z, float diameter, float width, Color hubcap)
    {
        const float Thickness = 0.03f;
        float x = track + (width / 2f) + (Thickness / 2f) - 0.005f;
        return Pair(axle + " hubcap", MeshShape.Cylinder, new Vector3(x, diameter / 2f, z), new Vector3(diameter * 0.55f, Thickness, diameter * 0.55f), hubcap, new Vector3(0f, 0f, 90f));
    }

    /// <summary>The finished design, every length multiplied by <paramref name="scale"/> (angles unchanged).</summary>
    public CarModel Done(float scale = 1f)
    {
        if (scale != 1f)
        {
            foreach (CarPartData part in _model.AllParts())
            {
                part.position *= scale;
                part.size *= scale;
            }
        }

        return _model;
    }
}
