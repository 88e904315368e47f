using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// Shows the haptic pulses as a nudge of this object, usually the camera: each frame (in real time, so it also
/// plays while the game is paused or sped up) the object is moved by <see cref="HapticsFeedback.CurrentOffset"/>,
/// turned into the object's axes and scaled by the camera's half-height (or <see cref="viewHalfHeight"/>
/// without an orthographic camera here).
/// </summary>
/// <remarks>
/// It takes back its own offset of the last frame before adding the new one, so it never drifts whatever else
/// moves the object (panning, following). Add it after the components that move the object in LateUpdate, so
/// the nudge is applied on top of their move.
/// </remarks>
public sealed class HapticCameraNudge : Component
{
    /// <summary>World units per view half-height when the object has no orthographic camera.</summary>
    public float viewHalfHeight = 10f;

    private Vector3 _applied;
    private Vector3 _base;
    private Vector3 _lastWritten;

    protected override void LateUpdate()
    {
        Vector3 offset = PlayerOptions.reducedMotion ? Vector3.Zero : HapticsFeedback.CurrentOffset;
        if (offset == Vector3.Zero && _applied == Vector3.Zero)
        {
            return;
        }

        Vector3 current = transform.localPosition;

        // Untouched since the last frame: back to the exact resting place; moved by others: keep their move.
        Vector3 rest = current == _lastWritten ? _base : current - _applied;
        Camera? camera = GetComponent<Camera>();
        float scale = camera is { orthographic: true } ? camera.orthographicSize : viewHalfHeight;
        _applied = offset == Vector3.Zero ? Vector3.Zero : Vector3.Transform(offset * scale, transform.localRotation);
        _base = rest;
        _lastWritten = rest + _applied;
        transform.localPosition = _lastWritten;
    }

    protected override void OnDisable()
    {
        if (_applied != Vector3.Zero)
        {
            Vector3 current = transform.localPosition;
            transform.localPosition = current == _lastWritten ? _base : current - _applied;
            _applied = Vector3.Zero;
        }
    }
}
