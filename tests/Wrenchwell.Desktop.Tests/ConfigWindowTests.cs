/*
 * Runs two real processes against each other: a configuration server that serves a document
 * written into the test's folder, and the game pointed at that server's loopback port. The test
 * first waits for the server to report ready, then writes a save holding five diamonds, starts the
 * game and follows its screen through a UI map path shared by the game and WindowPlayer. Each
 * click is followed by a wait for the screen state it should cause, and the newest map replaces
 * the previous one. TakeSkip handles one purchase up to its result screen, and FreeLoopbackPort
 * picks the server's port.
 */
using System.Net;
using System.Net.Sockets;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// A designer's loop in the real window: <c>wrenchwell config serve</c> serves a document with other time-travel
/// prices and lengths and interstitials turned on; the game started against it shows the new prices on its
/// time-travel screen and charges and skips by them.
/// </summary>
public sealed partial class DesktopProgramTests
{
    /// <summary>
    /// The expected log line, the row texts and the diamond counts in the test below repeat these
    /// costs (3, 4, 5) and lengths (600, 1200, 3000), so a change here must be made there too.
    /// </summary>
    private const string ServedDocument =
        """
        {
          "DefaultValues": {
            "interstitials_enabled": "true",
            "interstitials_frequency": "120",
            "timeTravelCost1": "3",
            "timeTravelCost2": "4",
            "timeTravelCost3": "5",
            "timeTravelValue1": "600",
            "timeTravelValue2": "1200",
            "timeTravelValue3": "3000",
            "ab_test_new_users": "0"
          },
          "ABTests": []
        }
        """;

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_game_started_against_a_local_configuration_server_shows_and_charges_its_time_travel_prices()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        // Cannot be null here: OpenDisplayOrSkip has already skipped or failed the test if xdotool
        // was not found.
        string xdotool = VirtualDisplay.FindTool("xdotool")!;
        string designs = Path.Combine(_folder, "designs");
        Directory.CreateDirectory(Path.Combine(designs, "json"));
        // The server maps request paths onto this folder, so the file must sit at
        // json/Wrenchwell_Live.json to answer the GET asserted further down.
        File.WriteAllText(Path.Combine(designs, "json", "Wrenchwell_Live.json"), ServedDocument);
        string port = FreeLoopbackPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using DesktopProcess server = DesktopProcess.StartProgram(new[] { "config", "serve", "--dir", designs, "--port", port });
        // The game starts only after this line is printed, so its configuration request finds a
        // listening server.
        Assert.True(server.WaitForOutput("Ctrl+C stops it", Patience), "the configuration server did not start:\n" + server.Output + server.Errors);

        // A player with five diamonds to pay with.
        string data = Path.Combine(_folder, "data");
        PlayerData saved = PlayerData.GetDefaultPlayerData();
        saved.diamonds = 5;
        saved.locationProgressList[0].lastDate = DateTime.Now;
        Directory.CreateDirectory(Path.Combine(data, "SaveGame"));
        // Written before the game starts, so that the game loads this save instead of beginning a
        // new one.
        File.WriteAllBytes(Path.Combine(data, "SaveGame", "data.bin"), new SaveRecordWriter().Write(saved).ToArray());
        string map = Path.Combine(_folder, "ui-map.json");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name, ["WRENCHWELL_UI_MAP"] = map, ["WRENCHWELL_ADS"] = "instant" };
        var player = new WindowPlayer(xdotool, env, map);
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--config-host", "http://127.0.0.1:" + port }, env);
        // Waiting for the text "5" as well as the button proves that the prepared save was loaded,
        // not just that a screen was drawn.
        UiMap screen = player.WaitFor(m => m.Button("TimeTravelButton") is { Reachable: true } && m.Text("DiamondsText")?.Value == "5", LongPatience, "the game screen never came up", game);
        player.FindWindow();
        Assert.True(game.WaitForOutput("Configuration pushed: interstitials on every 120 s; time travel 3/4/5 diamonds for 600/1200/3000 s.", Patience),
            "the served values were not pushed into the game scene:\n" + game.Output + game.Errors);
        Assert.Contains("GET /json/Wrenchwell_Live.json -> 200", server.Output, StringComparison.Ordinal);

        // The time-travel screen shows the served prices and lengths.
        player.Click(screen.Button("TimeTravelButton")!, game);
        screen = player.WaitFor(m => m.Button("PaidSkip1", "BuyButton") is { Reachable: true }, Patience, "the time-travel screen did not open", game);
        // Flattens the three rows into cost, length, cost, length and so on. A text that is absent
        // becomes "?", which then shows up as a mismatch in the comparison instead of a null
        // error.
        string[] shown = [.. new[] { "PaidSkip1", "PaidSkip2", "PaidSkip3" }.SelectMany(row => new[] { screen.Text(row, "Cost")?.Value ?? "?", screen.Text(row, "Value")?.Value ?? "?" })];
        // The length text is shortened for 3000, which reads "3K", while 600 and 1200 are shown in
        // full.
        Assert.Equal(["3", "600", "4", "1200", "5", "3K"], shown);
        player.Screenshot();

        // The first offer costs 3 diamonds and skips 600 seconds.
        screen = TakeSkip(player, screen.Button("PaidSkip1", "BuyButton")!, "600 Sec", game);
        player.Click(screen.Button("AwesomeButton")!, game);
        // Five diamonds less the served price of 3 leaves 2. The button pattern also accepts a
        // button that has gone from the map altogether.
        player.WaitFor(m => m.Text("DiamondsText")?.Value == "2" && m.Button("AwesomeButton") is not { Reachable: true }, Patience, "the skip did not cost its served price", game);
        player.Screenshot();

        player.KeepScreenshots(data, "config");
        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit");
    }

    /// <summary>Presses a skip, sees the fast-forward start and the count-up end on <paramref name="timer"/>, with a screenshot of each.</summary>
    private static UiMap TakeSkip(WindowPlayer player, UiElement skip, string timer, DesktopProcess game)
    {
        player.Click(skip, game);
        // The raised time scale is checked first because it is a passing state: once the count-up
        // has ended there may be nothing left to see of it.
        player.WaitFor(m => m.TimeScale >= 3f, Patience, $"{skip.Name} did not fast-forward", game);
        player.Screenshot();
        // The timer text changes while it counts, so it is read only from the map in which the
        // closing button can be reached.
        UiMap screen = player.WaitFor(m => m.Button("AwesomeButton") is { Reachable: true }, LongPatience, "the count-up never finished", game);
        Assert.Equal(timer, screen.Text("Timer")?.Value);
        player.Screenshot();
        return screen;
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The listener is stopped before
    /// returning so that the server process can bind the same number.
    /// </summary>
    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
