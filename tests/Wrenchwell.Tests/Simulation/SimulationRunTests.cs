/*
 * Runs short simulations, some through SimulateCommand.Run, whose exit code and JSON on stdout are
 * read back, others through a SimulationSession held directly so that its player, floor and
 * balance can be inspected. A session is started, in the tampering test advanced with RunFor and
 * damaged, and then Run gives a result that goes with the session to Sim.Checks. The Sim alias is
 * needed because Simulation is also the last part of namespace names here. One test keeps a save
 * in a temporary folder, which Dispose removes.
 */
using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Simulation;
using Wrenchwell.Workshop;
using Sim = Wrenchwell.Simulation.Simulation;

namespace Wrenchwell.Tests.Simulation;

/// <summary>Short headless runs of the real game scene: the books balance, and a tampered floor is caught by name.</summary>
public sealed class SimulationRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// name and a save cannot leak into another case. Nothing is created on disk here.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "wrenchwell-simtest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the data-folder test passes this path on. After the other cases the folder does not
        // exist and Delete throws, so that one exception is expected.
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Theory]
    [InlineData("idle", 90, "1")]
    [InlineData("greedy", 240, "1")]
    [InlineData("idle", 60, "12")]
    public void A_short_run_prints_its_figures_and_every_check_passes(string player, int seconds, string workersLevel)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimulateCommand.Run(["--seconds", seconds.ToString(), "--player", player, "--workers-level", workersLevel], stdout, stderr);

        using JsonDocument json = JsonDocument.Parse(stdout.ToString());
        JsonElement root = json.RootElement;
        // The captured output goes into the message because an exit code alone does not say which
        // check failed.
        Assert.True(code == 0, $"exit {code}: {stderr}\n{stdout}");
        Assert.True(root.GetProperty("passed").GetBoolean());
        Assert.All(root.GetProperty("checks").EnumerateArray(), c => Assert.True(c.GetProperty("passed").GetBoolean(), c.GetProperty("rule").GetString()));
        Assert.Equal(seconds, root.GetProperty("gameSeconds").GetDouble(), 1e-3);
        // The simulation steps 60 frames per game second, so 90 seconds must give exactly 5400
        // frames.
        Assert.Equal(seconds * 60L, root.GetProperty("frames").GetInt64());
        Assert.True(root.GetProperty("partsPlaced").GetInt64() > 0, "workers placed parts");
        // Coins reported as earned must equal what the floor's own books paid, for the idle and
        // the greedy player alike.
        Assert.Equal(root.GetProperty("coinsEarned").GetInt64(), root.GetProperty("floor").GetProperty("coinsPaid").GetInt64());
        Assert.True(root.GetProperty("liveObjects").GetInt32() > 0);
        Assert.Equal(0, root.GetProperty("errorsLogged").GetInt32());
        // Only the presence of these figures is checked; no value is pinned for them.
        foreach (string figure in new[] { "wallSeconds", "speedUp", "carsFinished", "carsSold", "bytesPerFrame", "peakWorkingSetBytes" })
        {
            Assert.True(root.TryGetProperty(figure, out _), figure);
        }

        if (player == "greedy")
        {
            Assert.True(root.GetProperty("purchases").GetProperty("upgradesBought").GetInt32() > 0, "the greedy player bought upgrades");
        }
        else
        {
            Assert.Equal(0, root.GetProperty("purchases").GetProperty("upgradesBought").GetInt32());
        }
    }

    [Fact]
    public void The_greedy_player_spends_only_what_it_can_afford_and_the_floor_pays_for_the_rest()
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { Seconds = 300, Player = SimulatedPlayerKind.Greedy });
        SimulationResult result = session.Run();

        (int workers, int speed, int profit) = session.Levels();
        // Workers, speed and profit each start at level 1, so the sum starts at 3 and each upgrade
        // adds one. The sum minus 3 is therefore the number of upgrades bought.
        Assert.True(workers + speed + profit > 3, "levels went up");
        Assert.Equal(session.Player.UpgradesBought, workers + speed + profit - 3);
        // Start balance, floor pay and rewards, less spending, must explain the final balance to
        // the coin; an unrecorded credit or debit would show up as a difference.
        long balance = (long)session.LocationData.softCurrency;
        Assert.Equal(balance, (long)session.StartBalance + result.Books.CoinsPaid + session.Player.RewardsCollected - session.Player.CoinsSpent);
        Assert.All(Sim.Checks(session, result), r => Assert.True(r.Passed, r.Rule + ": " + r.Detail));
    }

    /// <summary>
    /// A row holds a fault, the action that plants it in a running session, and the one rule that
    /// must notice it. Two faults lead to the coins rule: a single credit of 777 that the books
    /// know nothing of, and a steady excess of one coin per placement.
    /// </summary>
    public static TheoryData<string, Action<SimulationSession>, string> Tampering() => new()
    {
        { "coins from nowhere", s => s.Game.AddSoftCurrency(777, s.Location), Bookkeeping.CoinsRule },
        { "a part counted on its car twice", s => FirstPlacedPart(s).timesPlaced++, Bookkeeping.PartsRule },
        { "a second swap of a finished car", s => s.Floor!.stats.carsFinished++, Bookkeeping.ParkingRule },
        { "every part paid one coin over the pay rule", PayOneCoinOverEveryPart, Bookkeeping.CoinsRule },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_tampered_floor_fails_the_rule_it_breaks(string fault, Action<SimulationSession> tamper, string rule)
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { Seconds = 60, WorkersLevel = 12 });
        // The floor needs time to place parts before it is damaged: FirstPlacedPart throws if it
        // finds none. Run then works on the same, already tampered session.
        session.RunFor(40);
        tamper(session);
        SimulationResult result = session.Run();

        IReadOnlyList<RuleResult> checks = Sim.Checks(session, result);
        // Single also fails when a second rule breaks, so a fault must be caught by its own rule
        // without setting off the others.
        RuleResult broken = Assert.Single(checks, r => !r.Passed);
        Assert.True(broken.Rule == rule, $"{fault}: broke '{broken.Rule}' ({broken.Detail})");
    }

    [Fact]
    public void A_run_from_a_data_folder_writes_its_save_back_and_the_next_run_starts_from_it()
    {
        var first = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run(["--seconds", "90", "--data-dir", _dataDir], first, new StringWriter()));
        string save = Path.Combine(_dataDir, "SaveGame", GameManager.SaveFileName + ".bin");
        Assert.True(File.Exists(save), "the save was written back");
        ulong earned;
        // The first run finds no save in the folder and so reports a fresh player; its final coins
        // are what the second run must start with.
        using (JsonDocument json = JsonDocument.Parse(first.ToString()))
        {
            Assert.True(json.RootElement.GetProperty("freshPlayer").GetBoolean());
            earned = json.RootElement.GetProperty("end").GetProperty("coins").GetUInt64();
        }

        // If the first run had gained nothing, the start balance compared below could not tell a
        // loaded save from a fresh one.
        Assert.True(earned > SimulationSession.FreshPlayerCoins);
        var second = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run(["--seconds", "30", "--data-dir", _dataDir], second, new StringWriter()));
        using JsonDocument again = JsonDocument.Parse(second.ToString());
        Assert.False(again.RootElement.GetProperty("freshPlayer").GetBoolean());
        Assert.Equal(earned, again.RootElement.GetProperty("start").GetProperty("coins").GetUInt64());
    }

    /// <summary>
    /// These values are well formed, but the game's tables have no such location or level. They
    /// must still end as usage errors with nothing on stdout.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--location", "atlantis" }, "no location 'atlantis'")]
    [InlineData(new[] { "--location", "99" }, "no location 99")]
    [InlineData(new[] { "--workers-level", "9999" }, "level 9999 does not exist")]
    public void Choices_the_tables_cannot_meet_exit_with_the_usage_code(string[] args, string message)
    {
        var stderr = new StringWriter();
        var stdout = new StringWriter();
        Assert.Equal(Sim.ExitUsage, SimulateCommand.Run(args, stdout, stderr));
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void A_location_can_be_named_and_its_floor_runs()
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { Seconds = 30, Location = "PARIS" });
        // Location names match regardless of case: PARIS must resolve to the same number as paris.
        Assert.Equal(SimulationSession.ResolveLocation("paris", session.Game.GetGlobalSettings()), session.Location);
        Assert.Equal(session.Location, session.Game.currentLocationNumber);
        Assert.NotNull(session.Floor);
    }

    /// <summary>
    /// Stands for a profit off by one in the floor: from now on each placement credits the location one coin
    /// more than the floor's books say it paid. Placements are the only source of level progress.
    /// </summary>
    private static void PayOneCoinOverEveryPart(SimulationSession s) =>
        EventManager.Instance.StartListening(EventKind.UPDATE_PLAYER_PROGRESS, () => s.Game.AddSoftCurrency(1, s.Location));

    /// <summary>
    /// Picks a part whose timesPlaced is exactly 1, so the increment in the tampering row makes it
    /// 2, one more than really happened. A slot without a car yields null and is passed over.
    /// </summary>
    private static CarPart FirstPlacedPart(SimulationSession s)
    {
        foreach (GarageSlot slot in s.Floor!.garageSlots)
        {
            CarPart? part = slot.car?.allParts.Find(p => p.timesPlaced == 1);
            if (part is not null)
            {
                return part;
            }
        }

        throw new InvalidOperationException("No part was placed in 40 seconds.");
    }
}
