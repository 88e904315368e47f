using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Workshop;

/// <summary>
/// Shows a short marker with a light haptic tick wherever the player touches the screen. Markers are pooled:
/// ten at start, one more only when every marker is on screen at once; none is ever destroyed.
/// </summary>
public sealed class ScreenTap : Component
{
    public const int InitialMarkers = 10;

    /// <summary>Seconds a marker stays on screen.</summary>
    public const float MarkerSeconds = 0.4f;

    /// <summary>The sample marker.</summary>
    public ScreenTapObject? tapObj;

    /// <summary>The screen-space layer holding the markers.</summary>
    public GameObject? canvasTransform;

    /// <summary>Every marker made, in the order they were made.</summary>
    public List<ScreenTapObject> objects = new();

    // The hidden markers, ready for the next tap.
    private Pool<ScreenTapObject>? _markers;

    protected override void Start()
    {
        if (tapObj is null || canvasTransform is null)
        {
            return;
        }

        ScreenTapObject sample = tapObj;
        _markers = new Pool<ScreenTapObject>(() => CreateMarker(objects.Count > 0 ? objects[0] : sample), capacity: InitialMarkers);
        _markers.WarmUp(InitialMarkers);
    }

    protected override void Update()
    {
        float now = Time.unscaledTime;
        for (int i = 0; i < objects.Count; i++)
        {
            ScreenTapObject marker = objects[i];
            if (marker.gameObject.activeSelf && now >= marker.hideAt)
            {
                marker.gameObject.SetActive(false);
                _markers?.GiveBack(marker);
            }
        }

        if (!Input.anyKeyDown && !Input.GetMouseButtonDown(0) && !TouchBegan())
        {
            return;
        }

        if (_markers is null)
        {
            return;
        }

        ScreenTapObject free = _markers.Take();
        free.gameObject.SetActive(true);
        free.transform.position = new System.Numerics.Vector3(Input.mousePosition, 0f);
        free.PlayAnimation();
        free.hideAt = now + MarkerSeconds;
        if (VibrationsManager.Instance.IsAlive())
        {
            VibrationsManager.Instance.VibrateLight();
        }
    }

    private static bool TouchBegan()
    {
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            if (Input.GetTouch(i).phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return false;
    }

    private ScreenTapObject CreateMarker(ScreenTapObject sample)
    {
        GameObject copy = Instantiate(sample.gameObject, canvasTransform!.transform);
        copy.name = sample.gameObject.name;
        ScreenTapObject marker = copy.GetComponent<ScreenTapObject>()!;
        objects.Add(marker);
        copy.SetActive(false);
        return marker;
    }
}
