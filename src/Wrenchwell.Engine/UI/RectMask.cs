namespace Wrenchwell.Engine;

/// <summary>
/// Clips the element's children to its rectangle: the renderer scissors them and touches outside the rectangle
/// do not reach them. A <see cref="ScrollRect"/> clips its viewport the same way without one.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? _clipped;

    protected internal override void OnEnable()
    {
        _clipped = gameObject.rectTransform;
        if (_clipped is not null)
        {
            _clipped.clipRequests++;
        }
    }

    protected internal override void OnDisable()
    {
        if (_clipped is not null)
        {
            _clipped.clipRequests--;
            _clipped = null;
        }
    }

    protected internal override void OnCloned(Component original) => _clipped = null;
}
