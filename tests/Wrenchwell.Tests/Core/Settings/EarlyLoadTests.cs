using System.Text.Json.Nodes;
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core.Settings;

/// <summary>Tables loaded on a worker thread while the window opens are handed to the game once, errors included.</summary>
public sealed class EarlyLoadTests
{
    [Fact]
    public void Tables_loaded_early_are_taken_by_the_next_load_only()
    {
        using var fixture = ContentFixture.Valid();
        fixture.Edit("levels.json", n => n["levels"]![0]!["upgradeProfit"] = 99);
        SettingsLoader.BeginLoad(fixture.Write());

        Assert.Null(SettingsLoader.EarlyLoadProblem());
        Assert.Null(SettingsLoader.EarlyLoadProblem()); // asking again does not take the tables
        GlobalSettings early = SettingsLoader.Load();
        GlobalSettings shipped = SettingsLoader.Load();

        Assert.Equal(99UL, early.levels[0].upgradeProfit);
        Assert.Equal(2, early.locations.Count);
        Assert.NotEqual(99UL, shipped.levels[0].upgradeProfit);
        Assert.Null(SettingsLoader.EarlyLoadProblem()); // nothing left begun
    }

    [Fact]
    public void A_broken_table_loaded_early_is_reported_then_refused_by_the_load()
    {
        using var fixture = ContentFixture.Valid();
        fixture.Edit("levels.json", n => n["levels"] = new JsonArray());
        SettingsLoader.BeginLoad(fixture.Write());

        string? problem = SettingsLoader.EarlyLoadProblem();
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load());

        Assert.Contains("Content/levels.json: levels: the ladder is empty", problem, StringComparison.Ordinal);
        Assert.Equal(problem, error.Message);
        Assert.NotEmpty(SettingsLoader.Load().levels); // the shipped tables load as before afterwards
    }
}
