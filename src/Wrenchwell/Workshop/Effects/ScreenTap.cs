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

    /// <summary>The marker pool.</summary>
    public List<ScreenTapObject> objects = new();

    protected override void Start()
    {
        if (tapObj is null || canvasTransform is null)
        {
            return;
        }

        for (int i = 0; i < InitialMarkers; i++)
        {
            CreateMarker(tapObj);
        }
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
            }
        }

        if (!Input.anyKeyDown && !Input.GetMouseButtonDown(0) && !TouchBegan())
        {
            return;
        }

        ScreenTapObject? free = null;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].gameObject.activeSelf)
            {
                free = objects[i];
                break;
            }
        }

        if (free is null)
        {
            if (objects.Count == 0)
            {
                return;
            }

            free = CreateMarker(objects[0]);
        }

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
