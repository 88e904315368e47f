using System.Numerics;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// The world's light, for the lit shader's uniforms and for lighting flat faces on the processor. A flat face has
/// one normal, so the shader's per-pixel light is the same all over it: worked out here once, with the shader's
/// own formula, it gives the same picture while the rasteriser only fills a colour. All vectors are in the
/// graphics library's space.
/// </summary>
internal readonly struct FaceLighting
{
    public static readonly Vector3 SunColor = new(0.66f, 0.62f, 0.54f);
    public static readonly Vector3 SkyColor = new(0.42f, 0.45f, 0.52f);
    public static readonly Vector3 GroundColor = new(0.3f, 0.28f, 0.27f);

    private readonly Vector3 _sun;
    private readonly Vector3 _view;
    private readonly Vector3 _eye;
    private readonly bool _orthographic;

    /// <param name="sun">Unit direction towards the sun.</param>
    /// <param name="view">Unit direction the camera looks along.</param>
    /// <param name="eye">The camera's position.</param>
    /// <param name="orthographic">Whether the camera's rays are parallel (along <paramref name="view"/>).</param>
    public FaceLighting(Vector3 sun, Vector3 view, Vector3 eye, bool orthographic)
    {
        _sun = sun;
        _view = view;
        _eye = eye;
        _orthographic = orthographic;
    }

    /// <summary>
    /// The lit colour of a face of <paramref name="color"/> with unit <paramref name="normal"/>, rounded to bytes as
    /// the frame buffer stores the shader's result: a warm wrapped sun, a sky/ground ambient by the face's tilt, a
    /// faint rim where the face turns away from the viewer.
    /// </summary>
    public Raylib_cs.Color Light(Vector3 normal, Raylib_cs.Color color)
    {
        float wrapped = Math.Clamp((Vector3.Dot(normal, _sun) + 0.25f) / 1.25f, 0f, 1f);
        Vector3 ambient = Vector3.Lerp(GroundColor, SkyColor, 0.5f + (0.5f * normal.Y));
        float edge = 1f - Math.Clamp(-Vector3.Dot(normal, _view), 0f, 1f);
        float rim = edge * edge * edge * 0.12f;
        Vector3 light = ambient + (SunColor * wrapped);
        return new Raylib_cs.Color(Channel(color.R, light.X, rim), Channel(color.G, light.Y, rim), Channel(color.B, light.Z, rim), color.A);
    }

    private static byte Channel(byte value, float light, float rim)
    {
        float lit = Math.Min((value / 255f * light) + rim, 1f);
        return (byte)MathF.Round(lit * 255f);
    }

    /// <summary>
    /// Whether a flat face through <paramref name="point"/> with outward unit <paramref name="normal"/> shows its
    /// back to the camera, so the rasteriser would cull it. Faces seen nearly edge-on are kept, to be safe.
    /// </summary>
    public bool FacesAway(Vector3 point, Vector3 normal)
    {
        if (_orthographic)
        {
            return Vector3.Dot(_view, normal) > 1e-3f;
        }

        Vector3 ray = point - _eye;
        float along = Vector3.Dot(ray, normal);
        return along > 0f && along * along > 1e-6f * ray.LengthSquared();
    }
}
