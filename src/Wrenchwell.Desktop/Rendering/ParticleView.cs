using System.Numerics;
using Raylib_cs;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// Draws the engine's particles as small camera-facing discs that shrink and fade with age. All discs go into the
/// graphics library's batch, so a busy effect costs a handful of draw calls rather than one per particle.
/// </summary>
internal sealed class ParticleView
{
    private const int Segments = 8;

    private static readonly Vector2[] Circle = BuildCircle();
    private readonly List<ParticleSystem> _systems = new();

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn { get; private set; }

    public void Begin() => _systems.Clear();

    /// <summary>Takes note of a component met while walking the scene, if it is a particle system with live particles.</summary>
    public void Collect(Component component)
    {
        if (component is ParticleSystem ps && ps.particleCount > 0)
        {
            _systems.Add(ps);
        }
    }

    /// <summary>Draws the collected particles; call inside the world pass, after the opaque shapes.</summary>
    public void Draw(in ViewMath.CameraView camera)
    {
        ParticlesDrawn = 0;
        if (_systems.Count == 0)
        {
            return;
        }

        // Camera axes in render space (rows of the view's rotation).
        Matrix4x4 v = camera.View;
        var right = new Vector3(v.M11, v.M12, v.M13);
        var up = new Vector3(v.M21, v.M22, v.M23);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (int s = 0; s < _systems.Count; s++)
        {
            ReadOnlySpan<Particle> particles = _systems[s].particles;
            for (int i = 0; i < particles.Length; i++)
            {
                Particle p = particles[i];
                float age = Math.Clamp(p.age01, 0f, 1f);
                float radius = p.size * 0.5f * (1f - (0.45f * age));
                float alpha = p.color.a * (1f - (age * age));
                if (radius <= 0f || alpha <= 0.01f)
                {
                    continue;
                }

                Raylib_cs.Color c = WorldRenderer.ToRay(p.color.WithAlpha(alpha));
                Vector3 centre = ViewMath.ToRenderSpace(p.position);
                for (int k = 0; k < Segments; k++)
                {
                    Vector2 a = Circle[k], b = Circle[k + 1];
                    Vector3 pa = centre + (((right * a.X) + (up * a.Y)) * radius);
                    Vector3 pb = centre + (((right * b.X) + (up * b.Y)) * radius);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.Vertex3f(centre.X, centre.Y, centre.Z);
                    Rlgl.Vertex3f(pa.X, pa.Y, pa.Z);
                    Rlgl.Vertex3f(pb.X, pb.Y, pb.Z);
                }

                ParticlesDrawn++;
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static Vector2[] BuildCircle()
    {
        var points = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * 2f * MathF.PI / Segments;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return points;
    }
}
