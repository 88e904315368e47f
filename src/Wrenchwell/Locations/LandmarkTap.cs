using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Locations;

/// <summary>
/// Opens the landmark shop (<see cref="EventKind.OPEN_ORNAMENT_MENU"/>) when the player taps the landmark: a press
/// and release on the world (not the interface) that moved less than <see cref="TapSlopPixels"/>, whose ray hits
/// a collider carrying a <see cref="LandmarkTapArea"/>. A drag pans the camera and opens nothing.
/// </summary>
public sealed class LandmarkTap : Component
{
    public const float TapSlopPixels = 12f;

    private Vector2 _downAt;
    private bool _down;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            _down = !Input.IsPointerOverInterface;
            _downAt = Input.mousePosition;
            return;
        }

        if (!_down || !Input.GetMouseButtonUp(0))
        {
            return;
        }

        _down = false;
        if (Vector2.Distance(_downAt, Input.mousePosition) > TapSlopPixels || Camera.main is not Camera camera)
        {
            return;
        }

        if (Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out RaycastHit hit) && hit.collider!.GetComponent<LandmarkTapArea>() is not null
            && hit.collider.gameObject.activeInHierarchy && EventManager.Instance.IsAlive())
        {
            EventManager.Instance.TriggerEvent(EventKind.OPEN_ORNAMENT_MENU);
        }
    }
}

/// <summary>Marks the collider around a landmark that opens its shop when tapped.</summary>
public sealed class LandmarkTapArea : Component
{
}
