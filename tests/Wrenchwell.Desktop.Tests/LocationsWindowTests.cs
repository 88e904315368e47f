using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The landmark and the locations in the real window: from a save with coins to spend and a finished first
/// landmark, the player opens the landmark shop from the locations panel, buys ornaments and watches them appear on
/// the beach, then unlocks and travels to the second location and back. The save is read back at the end.
/// </summary>
public sealed partial class DesktopProgramTests
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_player_decorates_the_landmark_and_travels_to_the_second_location_and_back_in_the_window()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!, ads: "never");
        WriteSave(data);
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data }, player.Environment);

        UiMap screen = player.WaitFor(m => m.Button("LocationsButton") is { Reachable: true }, LongPatience, "the map button never showed", game);
        player.FindWindow();
        DismissStartPanels(player, game);

        // The landmark shop, from the locations panel: the camera goes to the beach; three ornaments are bought.
        player.Click(player.WaitFor(m => m.Button("LocationsButton") is { Reachable: true }, Patience, "the map button stayed covered", game).Button("LocationsButton")!, game);
        screen = player.WaitFor(m => m.Button("LandmarkShopButton") is { Reachable: true }, Patience, "the locations panel did not open", game);
        player.Screenshot();
        player.Click(screen.Button("LandmarkShopButton")!, game);
        foreach (string row in new[] { "Ornament0", "Ornament1", "Ornament2" })
        {
            // The shop slides in: a row's button is pressed once it stands still, and that one press buys the level
            // (a press again after a slow answer bought a second level on a loaded machine).
            (UiMap still, UiElement buy) = player.WaitUntilStill(m => m.Button(row, "BuyButton"), $"{row}'s buy button", game);
            string? before = still.Text(row, "Level")?.Value;
            player.Click(buy, game);
            player.WaitFor(m => m.Text(row, "Level")?.Value != before, Patience, $"{row} was not bought", game);
        }

        screen = player.WaitFor(m => m.Text("Ornament0", "Level")?.Value == "1/3", Patience, "the bought level did not show in the shop", game);
        player.Screenshot();
        player.Click(screen.Button("LandmarkShop", "CloseButton")!, game);
        player.RunFor(0.9, game); // the camera stays on the beach while the bought pieces appear with their burst
        player.Screenshot();
        player.WaitFor(m => m.Button("LandmarkShop", "BuyButton") is null, Patience, "the landmark shop did not close", game);

        // Unlock and travel to the second location, then back.
        player.Click(player.WaitFor(m => m.Button("LocationsButton") is { Reachable: true }, Patience, "the map button stayed covered", game).Button("LocationsButton")!, game);
        screen = player.WaitFor(m => m.Button("Location1") is { Interactable: true, Reachable: true }, Patience, "the second location was not open", game);
        player.Screenshot();
        player.Click(screen.Button("Location1")!, game);
        player.WaitFor(m => AtTheSecondLocation(m) && m.Button("LocationsButton") is { Reachable: true }, LongPatience, "the second location did not start", game);
        DismissStartPanels(player, game);
        player.Screenshot();
        screen = player.WaitFor(m => m.Button("LocationsButton") is { Reachable: true }, Patience, "the map button stayed covered", game);
        player.Click(screen.Button("LocationsButton")!, game);
        screen = player.WaitFor(m => m.Button("Location0") is { Interactable: true, Reachable: true }, Patience, "the first location was not offered", game);
        player.Click(screen.Button("Location0")!, game);
        player.WaitFor(m => m.Text("CoinsText") is { Value: not "990" } && m.Button("LocationsButton") is { Reachable: true }, LongPatience, "the first location did not come back", game);
        player.Screenshot();

        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        player.KeepScreenshots(data, "locations");

        using JsonDocument save = DumpSave(Path.Combine(data, "SaveGame", "data.bin"));
        JsonElement list = save.RootElement.GetProperty("locationProgressList");
        Assert.Equal(2, list.GetArrayLength());
        Assert.Equal(0, save.RootElement.GetProperty("currentLocation").GetInt32());
        JsonElement levels = list[0].GetProperty("ornamentLevels");
        Assert.Equal(1, levels.GetProperty("IceCream").GetInt32());
        Assert.Equal(1, levels.GetProperty("Palm").GetInt32());
        Assert.Equal(1, levels.GetProperty("Bar").GetInt32());
        // The second location keeps its own purse: it started with its first workers' price and earned a little.
        ulong second = list[1].GetProperty("softCurrency").GetUInt64();
        Assert.True(second is >= 990 and < 10_000, $"the second location saved {second} coins");
    }

    /// <summary>
    /// The second location is on screen: its workers card is back at level 1, at its first price. Its coins start at
    /// that price too, but the first car pays within seconds, and a loaded machine may write its first map after that.
    /// </summary>
    private static bool AtTheSecondLocation(UiMap map) =>
        map.Text("WorkersCard", "Level")?.Value == "Level 1" && map.Text("WorkersCard", "Amount")?.Value == "990";

    /// <summary>A save of an egypt workshop at location level 25 with ten million coins and its landmark marked finished.</summary>
    /// <summary>
    /// A returning player's game scene opens the remove-ads offer a few seconds in, and closing it asks for the
    /// welcome-back screen: both are closed the way a player would before going on.
    /// </summary>
    private static void DismissStartPanels(WindowPlayer player, DesktopProcess game)
    {
        player.WaitFor(m => m.Button("RemoveAds", "CloseButton") is { Reachable: true }, LongPatience, "the remove-ads offer of a returning player did not open", game);
        (_, UiElement close) = player.WaitUntilStill(m => m.Button("RemoveAds", "CloseButton"), "the remove-ads offer's close button", game);
        player.Click(close, game);
        player.WaitFor(m => m.Button("RemoveAds", "CloseButton") is null, Patience, "the remove-ads offer did not close", game);

        UiMap screen = player.WaitFor(m => m.Button("PassiveIncome", "CollectButton") is { Reachable: true } || m.Button("UpgradeWorkersButton") is { Reachable: true }, LongPatience, "the game screen never became usable", game);
        if (screen.Button("PassiveIncome", "CollectButton") is { Reachable: true })
        {
            (_, UiElement collect) = player.WaitUntilStill(m => m.Button("PassiveIncome", "CollectButton"), "the welcome-back screen's collect button", game);
            player.Click(collect, game);
            player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Reachable: true }, Patience, "the welcome-back screen did not close", game);
        }
    }

    private static void WriteSave(string data)
    {
        PlayerData player = PlayerData.GetDefaultPlayerData();
        LocationData egypt = player.locationProgressList[0];
        egypt.softCurrency = 10_000_000;
        egypt.locationLevel = 25;
        egypt.workersLevel = 5;
        egypt.isBuildingFinished = true;
        egypt.lastDate = DateTime.Now;
        string folder = Path.Combine(data, "SaveGame");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "data.bin"), new SaveRecordWriter().Write(player).ToArray());
    }
}
