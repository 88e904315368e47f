/*
 * Checks that a LocationsManager shows just the root object of the current location, both on its
 * first frame and after a switch event, and that it stops listening once disabled. BuildManager
 * creates the manager with its roots, and the tests then run a frame on the world's host before
 * they look at the result.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Core;

public sealed class LocationsManagerTests : IDisposable
{
    private readonly CoreWorld _world = new(TestSettings.Create(locations: 6));

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(6, 2, 2)]
    [InlineData(6, 0, 0)]
    [InlineData(6, 5, 5)]
    [InlineData(3, 4, -1)] // a location without a root: every root stays hidden
    [InlineData(3, 3, -1)]
    public void Only_the_current_locations_root_is_shown_on_the_first_frame(int roots, int current, int shown)
    {
        _world.Game.UnlockLocation(5);
        _world.Progress.currentLocation = current;

        List<GameObject> built = BuildManager(roots).locations;
        _world.Host.Frame();

        Assert.Equal(Enumerable.Range(0, roots).Select(i => i == shown), built.Select(r => r.activeSelf));
    }

    [Fact]
    public void A_switch_announced_while_the_scene_lives_shows_the_new_location()
    {
        _world.Game.UnlockLocation(1);
        List<GameObject> roots = BuildManager(2).locations;
        _world.Host.Frame();

        _world.Game.SwitchLocation(1);

        // No frame runs after SwitchLocation, so the roots must change during the call, through
        // the bus listener.
        Assert.Equal([false, true], roots.Select(r => r.activeSelf));
    }

    [Fact]
    public void A_disabled_manager_leaves_no_listener_on_the_bus()
    {
        LocationsManager manager = BuildManager(2);
        _world.Host.Frame();
        // Confirms the subscription first, or the check after disabling would also pass for a
        // manager that never subscribed.
        Assert.True(_world.Bus.eventDictionary[EventKind.LOCATION_SWITCHED].Contains(manager.LocationSwitched));

        manager.gameObject.SetActive(false);

        Assert.False(_world.Bus.eventDictionary[EventKind.LOCATION_SWITCHED].Contains(manager.LocationSwitched));
    }

    private static LocationsManager BuildManager(int roots)
    {
        var go = new GameObject("Locations");
        LocationsManager manager = go.AddComponent<LocationsManager>();
        for (int i = 0; i < roots; i++)
        {
            // The roots arrive after AddComponent has returned, so the manager can only find them
            // later, such as on the first frame.
            manager.locations.Add(new GameObject("Location " + i, go.transform));
        }

        return manager;
    }
}
