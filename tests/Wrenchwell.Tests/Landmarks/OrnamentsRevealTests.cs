/*
 * Checks how stored ornament levels become visible pieces. Build writes the levels, assembles a
 * manager with its piece groups and runs one frame; the tests then raise levels and trigger the
 * upgrade and close events. An upgrade only collects pieces in unlockedObjects, and closing the
 * shop turns them on, with or without effect copies.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Locations;
using Wrenchwell.Tests.Core;

namespace Wrenchwell.Tests.Landmarks;

/// <summary>The landmark's pieces: what the first frame shows, what a purchase collects and how the shop's closing reveals it.</summary>
public sealed class OrnamentsRevealTests : IDisposable
{
    private readonly CoreWorld _world = new(LandmarkTables.Create(locations: 1));
    /// <summary>
    /// Null until Build runs, so each test calls Build before reading it.
    /// </summary>
    private OrnamentsManager _manager = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>Marks the copies of the reveal effect.</summary>
    private sealed class Burst : Component
    {
    }

    /// <summary>
    /// The inactive template carries a Burst too but is not found by this search, so only live
    /// copies count.
    /// </summary>
    private static int Bursts => EngineObject.FindObjectsOfType<Burst>().Count;

    /// <summary>A landmark whose every group has four hidden pieces; the first bar piece has one child.</summary>
    private void Build(Dictionary<string, int> levels)
    {
        // Levels go into the record before the manager exists, because its first frame shows what
        // is stored there.
        foreach ((string key, int level) in levels)
        {
            _world.Game.currentLocationData.ornamentLevels[key] = level;
        }

        var holder = new GameObject("Landmark");
        // Kept inactive until the groups and the effect template are filled, so the manager does
        // not start on empty lists.
        holder.SetActive(false);
        _manager = holder.AddComponent<OrnamentsManager>();
        foreach (string key in OrnamentGroups.Keys)
        {
            List<GameObject> group = _manager.Group(key)!;
            for (int i = 0; i < 4; i++)
            {
                var piece = new GameObject(key + i);
                piece.transform.position = new Vector3(i * 3f, 0f, 0f);
                piece.SetActive(false);
                group.Add(piece);
            }
        }

        new GameObject("Umbrella", _manager.bar[0].transform).transform.localPosition = new Vector3(0f, 2f, 0f);
        var template = new GameObject("Effect");
        template.AddComponent<Burst>();
        template.SetActive(false);
        _manager.effectTemplate = template;
        holder.SetActive(true);
        _world.Host.Frame();
    }

    private static bool[] Shown(List<GameObject> group) => group.Select(p => p.activeSelf).ToArray();

    [Fact]
    public void The_first_frame_shows_a_bar_at_2_and_nothing_beyond_the_stored_levels()
    {
        Build(new() { [OrnamentGroups.Bar] = 2, [OrnamentGroups.Palm] = 0 });

        Assert.Equal(new[] { true, true, false, false }, Shown(_manager.bar));
        Assert.All(OrnamentGroups.Keys.Where(k => k != OrnamentGroups.Bar), k => Assert.DoesNotContain(true, Shown(_manager.Group(k)!)));
        Assert.False(_manager.start);
        Assert.Empty(_manager.unlockedObjects);
        Assert.Equal(0, Bursts);

        _world.Bus.TriggerEvent(EventKind.UPGRADE_ORNAMENT); // levels unchanged: nothing to collect
        Assert.Empty(_manager.unlockedObjects);
    }

    [Fact]
    public void A_stored_level_above_the_group_shows_the_whole_group()
    {
        // Level 9 exceeds the group's four pieces; the surplus must be ignored and not run past
        // the list.
        Build(new() { [OrnamentGroups.Stones] = 9 });

        Assert.DoesNotContain(false, Shown(_manager.stones));
    }

    /// <summary>
    /// The effect needs at least 2000 megabytes and at most two waiting pieces; the rows sit on
    /// both sides of each limit.
    /// </summary>
    [Theory]
    [InlineData(1999, 2, false)]
    [InlineData(2000, 2, true)]
    [InlineData(3000, 2, true)]
    [InlineData(3000, 3, false)]
    [InlineData(1000, 3, false)]
    public void Closing_the_shop_reveals_with_the_effect_only_on_enough_memory_and_fewer_than_three_pieces(int megabytes, int waiting, bool effect)
    {
        _world.Host.Runtime.Services.systemMemorySize = megabytes;
        Build(new() { [OrnamentGroups.Bar] = 0, [OrnamentGroups.Chairs] = 0 });
        LocationData location = _world.Game.currentLocationData;
        location.ornamentLevels[OrnamentGroups.Bar] = 1; // the piece with a child
        // The bar supplies one piece and the chairs the rest: with 3 waiting, the chairs go to
        // level 2.
        location.ornamentLevels[OrnamentGroups.Chairs] = waiting - 1;
        _world.Bus.TriggerEvent(EventKind.UPGRADE_ORNAMENT);
        Assert.Equal(waiting, _manager.unlockedObjects.Count);
        Assert.False(_manager.bar[0].activeSelf, "collected pieces wait for the shop to close");

        _world.Bus.TriggerEvent(EventKind.CLOSE_ORNAMENT_MENU);
        _world.Host.Frame();

        Assert.True(_manager.bar[0].activeSelf);
        Assert.Equal(waiting - 1, Shown(_manager.chairs).Count(s => s));
        // With two pieces waiting, the bar piece, its umbrella and one chair make three copies.
        Assert.Equal(effect ? waiting + 1 : 0, Bursts); // one copy per piece and one per child
        // With the effect, the pieces stay listed until it has run out; without it, the list is
        // emptied at once.
        Assert.Equal(effect ? waiting : 0, _manager.unlockedObjects.Count);

        _world.Host.GameSeconds(OrnamentsManager.EffectSeconds + 0.1f);
        Assert.Equal(0, Bursts);
        Assert.Empty(_manager.unlockedObjects);
    }
}
