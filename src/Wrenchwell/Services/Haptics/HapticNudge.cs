using System.Numerics;

namespace Wrenchwell.Services;

/// <summary>
/// What a haptic pattern looks like on a desktop: a brief nudge of the view. <see cref="direction"/> is in the
/// camera's own axes (x right, y up); <see cref="amplitude"/> is a share of the view's half-height, so the nudge
/// looks the same at every zoom. The nudge swings <see cref="beats"/> times over <see cref="duration"/> real
/// seconds and fades out; an <see cref="alternating"/> nudge swings to both sides, the others only one way.
/// </summary>
public readonly record struct HapticNudge(Vector3 direction, float amplitude, float duration, int beats, bool alternating)
{
    /// <summary>The offset (in view half-heights, camera axes) <paramref name="elapsed"/> seconds into the nudge; zero outside it.</summary>
    public Vector3 OffsetAt(float elapsed)
    {
        if (elapsed < 0f || elapsed >= duration || duration <= 0f)
        {
            return Vector3.Zero;
        }

        float phase = elapsed / duration;
        float wave = MathF.Sin(phase * MathF.PI * beats);
        if (!alternating)
        {
            wave = MathF.Abs(wave);
        }

        return direction * (amplitude * (1f - phase) * wave);
    }
}
