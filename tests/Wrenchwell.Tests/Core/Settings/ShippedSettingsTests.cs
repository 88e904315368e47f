using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core.Settings;

/// <summary>The tables the game ships with: they load, and their balance keeps the promises the game relies on.</summary>
public class ShippedSettingsTests
{
    private const int LadderLength = 75;
    private const int MaxWorkers = 48; // twelve garage slots of four

    private const int LocationCount = 6;

    // Loaded on first use so a broken table fails the tests with its own message.
    private static readonly Lazy<GlobalSettings> LazyShipped = new(() => SettingsLoader.Load());

    public static TheoryData<int> LocationNumbers => new(Enumerable.Range(0, LocationCount));

    private static GlobalSettings Shipped => LazyShipped.Value;

    [Fact]
    public void The_six_locations_load_in_order_with_their_landmarks()
    {
        Assert.Equal(LocationCount, Shipped.locations.Count);
        Assert.Equal(["egypt", "liberty", "paris", "empire", "washington", "maya"], Shipped.locations.Select(l => l.sceneName));
        // The landmarks' shown names, in each language: TableTextsTests.
        Assert.All(Shipped.locations, l => Assert.False(string.IsNullOrWhiteSpace(l.displayName)));
        Assert.All(Shipped.locations, l => Assert.False(string.IsNullOrWhiteSpace(l.preview)));
        Assert.Equal(0, Shipped.skinAndJumpSettings.skins[0].number); // every new player owns skin 0
    }

    [Fact]
    public void The_first_workers_upgrade_costs_the_150_coins_the_tutorial_gives()
    {
        LocationSettings egypt = Shipped.locations[0].locationSettings;

        Assert.Equal(150UL, egypt.workersLevels[0].nextLevelPrice * (ulong)egypt.multiplier);
    }

    [Theory]
    [MemberData(nameof(LocationNumbers))]
    public void Every_ladder_has_75_levels_with_rising_prices_that_fit_64_bits(int number)
    {
        LocationSettings economy = Shipped.locations[number].locationSettings;
        ulong multiplier = (ulong)economy.multiplier;

        foreach (IReadOnlyList<ulong> prices in new[]
        {
            economy.speedLevels.Select(r => r.nextLevelPrice).ToList(),
            economy.profitLevels.Select(r => r.nextLevelPrice).ToList(),
            economy.workersLevels.Select(r => r.nextLevelPrice).ToList(),
        })
        {
            Assert.Equal(LadderLength, prices.Count);
            AssertRising(prices);

            // The level-up reward is three times two thirds of the next price, so even that must fit.
            Assert.True(prices[^1] <= ulong.MaxValue / multiplier / 3, $"location {number}: top price overflows");
        }
    }

    [Theory]
    [MemberData(nameof(LocationNumbers))]
    public void Workers_grow_one_at_a_time_to_48_passing_the_new_car_counts(int number)
    {
        List<int> workers = Shipped.locations[number].locationSettings.workersLevels.Select(r => r.workersAmount).ToList();

        Assert.Equal(1, workers[0]);
        Assert.Equal(MaxWorkers, workers[^1]);
        for (int i = 1; i < workers.Count; i++)
        {
            Assert.InRange(workers[i] - workers[i - 1], 0, 1);
        }

        // 17 opens the second garage and announces the first new car, 33 the third garage and the second car.
        Assert.Contains(17, workers);
        Assert.Contains(33, workers);
    }

    [Theory]
    [MemberData(nameof(LocationNumbers))]
    public void Speed_and_income_rise_every_level_within_their_limits(int number)
    {
        LocationSettings economy = Shipped.locations[number].locationSettings;
        List<float> speeds = economy.speedLevels.Select(r => r.speed).ToList();
        List<int> incomes = economy.profitLevels.Select(r => r.income).ToList();

        AssertRising(speeds);
        AssertRising(incomes);

        // Calm at first (the bus walks workers in at 10 units/s), brisk but readable at the top.
        Assert.InRange(speeds[0], 5f, 10f);
        Assert.InRange(speeds[^1] / speeds[0], 2f, 4f);

        // A part pays income × prestige factor × cash multiplier (×4 with both boosts) in 32 bits.
        Assert.True((long)incomes[^1] * 4 * 4 <= int.MaxValue, $"location {number}: top income leaves no room for boosts");

        // A location pays about as much more per part as its prices cost more, or it would crawl.
        LocationSettings egypt = Shipped.locations[0].locationSettings;
        foreach (int row in new[] { 0, LadderLength - 1 })
        {
            double scaled = (double)incomes[row] / economy.multiplier / egypt.profitLevels[row].income;
            Assert.InRange(scaled, 0.5, 2.0);
        }
    }

    [Fact]
    public void Each_location_is_a_much_richer_economy_than_the_one_before()
    {
        List<int> multipliers = Shipped.locations.Select(l => l.locationSettings.multiplier).ToList();

        Assert.Equal(1, multipliers[0]);
        for (int i = 1; i < multipliers.Count; i++)
        {
            Assert.True(multipliers[i] >= 4 * multipliers[i - 1], $"multiplier of location {i} is not well above the previous one");
        }

        // The offline amount shown is 120 000 × multiplier in 32 bits; keep room for a tripled payout.
        Assert.True((long)SettingsLoader.MaxOfflineEarnings * multipliers[^1] * 3 <= int.MaxValue);
    }

    [Fact]
    public void Locations_unlock_at_rising_player_levels_within_a_ladder_long_enough_for_the_whole_game()
    {
        List<int> unlocks = Shipped.locations.Select(l => l.unlocksAtLevel).ToList();
        int levels = Shipped.levels.Count;

        Assert.InRange(unlocks[0], 0, 1);
        AssertRising(unlocks);
        // The first location is open from the start; every later one opens with the previous landmark finished.
        Assert.False(Shipped.locations[0].unlockOnPreviousBuildingComplete);
        Assert.All(Shipped.locations.Skip(1), l => Assert.True(l.unlockOnPreviousBuildingComplete));
        Assert.All(Shipped.locations, l => Assert.Equal(Locations.OrnamentGroups.Keys, l.locationSettings.ornaments.Select(o => o.ornamentName)));
        Assert.All(Shipped.locations.SelectMany(l => l.locationSettings.ornaments), o => Assert.Equal(Locations.OrnamentGroups.SizeOf(o.ornamentName), o.levels.Count));

        // The player level sums the levels of all locations and progress stops at the ladder's
        // length, so after the last unlock there must be room for every location to keep levelling.
        Assert.True(levels >= unlocks[^1] + (2 * LadderLength), $"{levels} levels leave too little room after the last unlock at {unlocks[^1]}");
        AssertRising(Shipped.levels.Select(l => l.pointsToLevelUp).ToList());
    }

    private static void AssertRising<T>(IReadOnlyList<T> values)
        where T : IComparable<T>
    {
        for (int i = 1; i < values.Count; i++)
        {
            Assert.True(values[i].CompareTo(values[i - 1]) > 0, $"entry {i + 1} ({values[i]}) does not rise above entry {i} ({values[i - 1]})");
        }
    }
}
