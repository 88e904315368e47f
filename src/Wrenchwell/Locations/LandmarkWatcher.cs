using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Locations;

/// <summary>
/// Raises <see cref="EventKind.BUILDING_FINISHED"/> once, in the game scene, when every ornament kind of the current
/// location is at its top level and its landmark is not marked finished yet (the announcement marks it). Checked on
/// the first frame and after every ornament bought.
/// </summary>
public sealed class LandmarkWatcher : Component
{
    private bool _raised;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.UPGRADE_ORNAMENT, Check);

    protected override void OnEnable() => _bus.Subscribe();

    protected override void OnDisable() => _bus.Unsubscribe();

    protected override void Start() => Check();

    public void Check()
    {
        GameManager game = GameManager.Instance;
        if (_raised || !game.IsAlive() || game.progress is null)
        {
            return;
        }

        LocationData location = game.currentLocationData;
        if (location.isBuildingFinished || !game.IsLandmarkComplete(location))
        {
            return;
        }

        _raised = true;
        EventManager.Trigger(EventKind.BUILDING_FINISHED);
    }
}
