using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>
/// Lives in the game scene, which serves every location: holds one root object per location and shows only
/// the current location's. The scene is reloaded on every switch with the new location already current, so
/// the first frame is usually enough; the listener covers a switch announced while the scene is alive.
/// </summary>
public sealed class LocationsManager : Component
{
    /// <summary>Entry i is the root of everything that belongs to location number i.</summary>
    public List<GameObject> locations = new();

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.LOCATION_SWITCHED, LocationSwitched);

    protected override void OnEnable() => _bus.Subscribe();

    protected override void OnDisable() => _bus.Unsubscribe();

    protected override void Start() => LocationSwitched();

    /// <summary>Activates the current location's root and deactivates every other one.</summary>
    public void LocationSwitched()
    {
        if (!GameManager.Instance.IsAlive())
        {
            return;
        }

        int current = GameManager.Instance.currentLocationNumber;
        for (int i = 0; i < locations.Count; i++)
        {
            GameObject root = locations[i];
            if (root.IsAlive())
            {
                root.SetActive(i == current);
            }
        }
    }
}
