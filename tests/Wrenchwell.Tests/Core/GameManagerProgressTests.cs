/*
 * Checks how the game manager changes the live player record and what it announces. The tests
 * prepare records, call the manager, then compare both the record and the Triggered list, in which
 * CoreWorld notes each event kind in the order it was raised. An empty list therefore means that a
 * call was refused or is silent by design. Preparing levels, coins or skins directly on the record
 * raises no events, so the lists need no clearing first. Play time is tested by running scenes on
 * game time instead.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Core;

/// <summary>Currencies, level progress and skins.</summary>
public sealed class GameManagerProgressTests : IDisposable
{
    private readonly CoreWorld _world = new(TestSettings.Create(levels: 30, pointsToLevelUp: 1000));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The player level is 1 plus each location's level less 1: 20 and 12 give 1 + 19 + 11 = 31.
    /// The settings have 30 level rows, so progress is accepted at 29 and refused from 30 on,
    /// whichever location is current.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20, 12 }, 0, false)] // player level 31
    [InlineData(new[] { 20, 12 }, 1, false)]
    [InlineData(new[] { 20, 11 }, 1, false)] // exactly 30, the last level of the table
    [InlineData(new[] { 20, 10 }, 1, true)] // 29
    [InlineData(new[] { 1, 1 }, 0, true)]
    public void The_level_cap_counts_the_player_level_over_all_locations(int[] locationLevels, int current, bool accepted)
    {
        _world.SetLocationLevels(locationLevels);
        _world.Progress.currentLocation = current;

        _world.Game.AddProgress(100);

        Assert.Equal(accepted ? 100UL : 0UL, _world.Progress.locationProgressList[current].locationLevelProgress);
        Assert.Equal(accepted ? [EventKind.UPDATE_PLAYER_PROGRESS] : [], _world.Triggered);
    }

    /// <summary>
    /// The threshold is 1000. 900 + 500 reaches it, so the level rises by one and progress restarts
    /// at 0 without the surplus; 900 + 99 stays at 999.
    /// </summary>
    [Theory]
    [InlineData(900UL, 500, 2, 0UL)] // 400 above the threshold are dropped
    [InlineData(900UL, 100, 2, 0UL)] // exactly the threshold
    [InlineData(900UL, 99, 1, 999UL)]
    [InlineData(0UL, 5000, 2, 0UL)] // one level per call, however large the gain
    [InlineData(900UL, -100, 1, 800UL)] // a negative amount is sign-extended
    public void Progress_raises_the_location_level_at_the_threshold(ulong before, int amount, int levelAfter, ulong progressAfter)
    {
        LocationData location = _world.Game.currentLocationData;
        location.locationLevelProgress = before;

        _world.Game.AddProgress(amount);

        Assert.Equal(levelAfter, location.locationLevel);
        Assert.Equal(progressAfter, location.locationLevelProgress);
        // The location starts at level 1, so a level above 1 means that this call raised it;
        // LEVEL_UP must then come before the progress update.
        EventKind[] expected = levelAfter > 1 ? [EventKind.LEVEL_UP, EventKind.UPDATE_PLAYER_PROGRESS] : [EventKind.UPDATE_PLAYER_PROGRESS];
        Assert.Equal(expected, _world.Triggered);
    }

    [Fact]
    public void The_player_level_is_one_plus_the_levels_gained_everywhere()
    {
        // Three locations are given levels although the settings list two, so the level is counted
        // from the player's records and not from the settings.
        _world.SetLocationLevels(4, 1, 3);

        Assert.Equal(1 + 3 + 0 + 2, _world.Game.level);
    }

    /// <summary>
    /// Plain unsigned arithmetic would turn 10 − 20 into a huge number and the near-full purse plus
    /// 300 into 294. int.MinValue is tested because its positive counterpart does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(100UL, -50, 50UL)]
    [InlineData(0UL, int.MaxValue, 2147483647UL)]
    [InlineData(10UL, -20, 0UL)] // taking more than there is leaves nothing, never a wrapped fortune
    [InlineData(ulong.MaxValue - 5, 300, ulong.MaxValue)] // held at the top
    [InlineData(5UL, int.MinValue, 0UL)]
    public void Coins_of_the_32_bit_form_add_and_take_without_wrapping(ulong before, int amount, ulong after)
    {
        _world.Game.UnlockLocation(1);
        _world.Progress.locationProgressList[1].softCurrency = before;

        _world.Game.AddSoftCurrency(amount, 1);

        Assert.Equal(after, _world.Progress.locationProgressList[1].softCurrency);
        // The coins went to location 1 while the player is in location 0, whose purse must stay
        // empty.
        Assert.Equal(0UL, _world.Game.softCurrency);
        Assert.Equal([EventKind.PLAYER_SOFT_CURRENCY_UPDATED], _world.Triggered);
    }

    [Fact]
    public void Coins_of_the_64_bit_form_and_diamonds_are_added_whole()
    {
        // The UL suffix picks the 64-bit overload; the amount is too large for an int.
        _world.Game.AddSoftCurrency(9_999_999_999UL, 0);
        _world.Game.AddDiamonds(500);
        _world.Game.SubtractDiamonds(120);

        Assert.Equal(9_999_999_999UL, _world.Game.softCurrency);
        Assert.Equal(380UL, _world.Progress.diamonds);
        Assert.Equal(
            [EventKind.PLAYER_SOFT_CURRENCY_UPDATED, EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED, EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED],
            _world.Triggered);
    }

    [Fact]
    public void Coins_for_a_location_never_unlocked_are_refused()
    {
        _world.Game.AddSoftCurrency(100, 3);

        // The refused call must not create the missing record either, so the starting location's
        // record stays alone.
        Assert.Single(_world.Progress.locationProgressList);
        Assert.Empty(_world.Triggered);
    }

    [Fact]
    public void Unlocking_a_location_fills_in_the_ones_below()
    {
        _world.Game.UnlockLocation(2);

        // Records are looked up by list position, so position and location number must agree;
        // unlocking 2 therefore adds 1 first.
        Assert.Equal([0, 1, 2], _world.Progress.locationProgressList.Select(l => l.locationNumber));
    }

    public static TheoryData<int[], int[], string, int, int[], bool> SkinCases => new()
    {
        // unlocked, used, operation, skin, used after, event
        { [0, 1], [0], "use", 1, [0, 1], true },
        { [0, 1], [0, 1], "use", 1, [0, 1], false },
        { [0], [0], "use", 2, [0], false },
        { [0, 1], [0, 1], "unuse", 0, [1], true },
        { [0], [0], "unuse", 0, [0], false },
        { [0, 1], [0], "unuse", 1, [0], false },
    };

    [Theory]
    [MemberData(nameof(SkinCases))]
    public void Skins_in_use_stay_owned_and_never_run_out(int[] unlocked, int[] used, string operation, int skin, int[] usedAfter, bool changed)
    {
        // ToList copies the arrays, so changes made by the game do not reach the shared case data.
        _world.Progress.unlockedSkins = unlocked.ToList();
        _world.Progress.usedSkins = used.ToList();

        if (operation == "use")
        {
            _world.Game.UseSkin(skin);
        }
        else
        {
            _world.Game.UnuseSkin(skin);
        }

        Assert.Equal(usedAfter, _world.Progress.usedSkins);
        // Refused or needless calls raise nothing: using a skin that is not owned or already in
        // use, and putting away one not in use or the last one left.
        Assert.Equal(changed ? [EventKind.SKINS_CHANGED] : [], _world.Triggered);
    }

    [Fact]
    public void Unlocking_a_skin_twice_keeps_one_entry_and_announces_nothing()
    {
        _world.Game.UnlockSkin(3);
        _world.Game.UnlockSkin(3);

        // Skin 0 belongs to a new player from the start, hence the first entry.
        Assert.Equal([0, 3], _world.Progress.unlockedSkins);
        Assert.Empty(_world.Triggered);
    }

    [Fact]
    public void Play_time_is_counted_only_outside_the_first_and_start_up_scenes()
    {
        _world.Scenes.LoadNow("First");
        _world.Host.GameSeconds(1f);
        _world.Scenes.LoadNow("Startup"); // enters the game scene half a second later
        _world.Host.GameSeconds(0.45f);
        Assert.Equal(0f, _world.Progress.buildingTimer);

        _world.Host.GameSeconds(2.05f);

        // Of the 2.5 s since the start-up scene loaded, about 0.5 s went by before the game scene,
        // which leaves 2 s of play; the tolerance covers the frame steps.
        Assert.Equal(GameManager.GameSceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(2f, _world.Progress.buildingTimer, 0.05f);
    }
}
